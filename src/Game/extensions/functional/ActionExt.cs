/*
 * Invokes delegates that may be null: Call then does nothing, while CallOrDefault runs a
 * parameterless fallback instead. An exception from a subscriber reaches the caller and keeps
 * later subscribers from running.
 */
namespace Game.Extensions;

/// <summary>Calling callables that may be absent.</summary>
public static class ActionExt
{
    /// <summary>
    /// The delegate is copied into the parameter, so a field set to null meanwhile cannot break the
    /// call.
    /// </summary>
    public static void Call(this Action? action) => action?.Invoke();

    public static void Call<T>(this Action<T>? action, T arg) => action?.Invoke(arg);

    public static void Call<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2) => action?.Invoke(arg1, arg2);

    public static void Call<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3) => action?.Invoke(arg1, arg2, arg3);

    public static void Call<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 arg1, T2 arg2, T3 arg3, T4 arg4) => action?.Invoke(arg1, arg2, arg3, arg4);

    /// <summary>Calls <paramref name="self"/>, or <paramref name="defaultValue"/> when it is absent.</summary>
    public static void CallOrDefault(this Action? self, Action defaultValue) => (self ?? defaultValue)();

    /// <summary>
    /// Exactly one of the two delegates runs. The fallback does not receive arg, so it must capture
    /// whatever it needs.
    /// </summary>
    public static void CallOrDefault<T>(this Action<T>? self, T arg, Action defaultValue)
    {
        if (self is null)
        {
            defaultValue();
        }
        else
        {
            self(arg);
        }
    }

    public static void CallOrDefault<T1, T2>(this Action<T1, T2>? self, T1 arg1, T2 arg2, Action defaultValue)
    {
        if (self is null)
        {
            defaultValue();
        }
        else
        {
            self(arg1, arg2);
        }
    }
}
