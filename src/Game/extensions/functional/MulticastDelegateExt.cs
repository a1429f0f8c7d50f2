namespace Game.Extensions;

/// <summary>Subscriber counts of multicast callables.</summary>
public static class MulticastDelegateExt
{
    /// <summary>Number of subscribers; the callable must be present.</summary>
    public static int GetLength(this MulticastDelegate self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.GetInvocationList().Length;
    }

    public static int GetLengthIfNotNull(this MulticastDelegate? self) => self is null ? 0 : self.GetInvocationList().Length;

    public static bool IsNullOrEmpty(this MulticastDelegate? self) => GetLengthIfNotNull(self) == 0;

    public static bool IsNotNullOrEmpty(this MulticastDelegate? self) => !IsNullOrEmpty(self);
}
