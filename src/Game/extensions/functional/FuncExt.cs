/*
 * Call returns a delegate's result, or the given fallback when the delegate is null. All and Any
 * instead take a multicast predicate apart through Subscribers and combine the separate answers,
 * because invoking it directly would return only the last subscriber's result.
 */
namespace Game.Extensions;

/// <summary>Calling callables with a result, and asking every subscriber of a multicast predicate.</summary>
public static class FuncExt
{
    /// <summary>
    /// The fallback replaces only a missing delegate; a null returned by self is passed on
    /// unchanged.
    /// </summary>
    public static TResult? Call<TResult>(this Func<TResult>? self, TResult? result = default) => self is null ? result : self();

    public static TResult? Call<T, TResult>(this Func<T, TResult>? self, T arg, TResult? result = default) => self is null ? result : self(arg);

    public static TResult? Call<T1, T2, TResult>(this Func<T1, T2, TResult>? self, T1 arg1, T2 arg2, TResult? result = default)
        => self is null ? result : self(arg1, arg2);

    public static TResult? Call<T1, T2, T3, TResult>(this Func<T1, T2, T3, TResult>? self, T1 arg1, T2 arg2, T3 arg3, TResult? result = default)
        => self is null ? result : self(arg1, arg2, arg3);

    // All stops at the first false and Any at the first true; later subscribers are not called.
    public static bool All(this Func<bool> self) => Subscribers(self).All(d => ((Func<bool>)d)());

    /// <summary>
    /// Subscribers are asked in subscription order with the same argument: answers of true, false,
    /// true give false after two calls.
    /// </summary>
    public static bool All<T>(this Func<T, bool> self, T arg) => Subscribers(self).All(d => ((Func<T, bool>)d)(arg));

    public static bool All<T1, T2>(this Func<T1, T2, bool> self, T1 arg1, T2 arg2) => Subscribers(self).All(d => ((Func<T1, T2, bool>)d)(arg1, arg2));

    public static bool All<T1, T2, T3>(this Func<T1, T2, T3, bool> self, T1 arg1, T2 arg2, T3 arg3)
        => Subscribers(self).All(d => ((Func<T1, T2, T3, bool>)d)(arg1, arg2, arg3));

    public static bool Any(this Func<bool> self) => Subscribers(self).Any(d => ((Func<bool>)d)());

    public static bool Any<T>(this Func<T, bool> self, T arg) => Subscribers(self).Any(d => ((Func<T, bool>)d)(arg));

    public static bool Any<T1, T2>(this Func<T1, T2, bool> self, T1 arg1, T2 arg2) => Subscribers(self).Any(d => ((Func<T1, T2, bool>)d)(arg1, arg2));

    public static bool Any<T1, T2, T3>(this Func<T1, T2, T3, bool> self, T1 arg1, T2 arg2, T3 arg3)
        => Subscribers(self).Any(d => ((Func<T1, T2, T3, bool>)d)(arg1, arg2, arg3));

    /// <summary>
    /// Unlike Call, a null delegate throws here. A non-null one has at least one entry, so All
    /// never gets its true from an empty list. Entries are typed as Delegate, hence the casts in
    /// the callers.
    /// </summary>
    private static IList<Delegate> Subscribers(Delegate self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetInvocationList();
    }
}
