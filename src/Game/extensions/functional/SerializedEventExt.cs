namespace Game.Extensions;

/// <summary>Listeners of the engine's user-interface events (a button's click event is one).</summary>
public static class SerializedEventExt
{
    public static void AddListener(this UIEvent self, Action call) => self.AddListener(call);

    /// <summary>Removes every listener, then adds one that calls <paramref name="call"/>.</summary>
    public static void SetListener(this UIEvent self, Action call)
    {
        self.RemoveAllListeners();
        self.AddListener(call);
    }

    public static void SetListener<T>(this UIEvent<T> self, Action<T> call)
    {
        self.RemoveAllListeners();
        self.AddListener(call);
    }
}
