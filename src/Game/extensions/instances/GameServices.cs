namespace Game.Extensions;

/// <summary>
/// Where the game's single instances live: in the running world (<see cref="World.GetSystem{T}"/>),
/// never in a static field. A service is made on first use and goes with its world, so a new world
/// is a fresh game and nothing has to be reset by hand. The names the game knows its services by
/// (<c>RemoteManager.Instance</c>, <c>FB_Init.Instance</c>, the hub's slots ...) resolve here.
/// <para>
/// Two kinds: a plain service (<see cref="Get{T}"/>: the remote store, the analytics fan-out, the
/// hub's slots, the player's progress) is one object per world; a scene component that stands
/// alone in its world (a scene's registry, the advertisement manager kept across loads) is
/// registered with <see cref="Register{T}"/> and read back with <see cref="Registered{T}"/>, which
/// gives null once it is destroyed.
/// </para>
/// </summary>
public static class GameServices
{
    /// <summary>The current world's service of type <typeparamref name="T"/>, made on first use.</summary>
    public static T Get<T>() where T : class, new() => World.Current.GetSystem<T>();

    /// <summary>The current world's service of type <typeparamref name="T"/> if it was ever made (observers that must not make one).</summary>
    public static T? Peek<T>() where T : class => World.Current.TryGetSystem<T>();

    /// <summary>The component registered as the world's one <typeparamref name="T"/>, or null when none is or it was destroyed.</summary>
    public static T? Registered<T>() where T : EngineObject
    {
        var held = World.Current.TryGetSystem<Registration<T>>()?.Value;
        return held ? held : null;
    }

    /// <summary>
    /// The registered <typeparamref name="T"/>, else one found in the open scenes (then registered),
    /// else null: the lookup of a scene component that the scene may hold before anything asks for it.
    /// </summary>
    public static T? RegisteredOrFound<T>(bool includeInactive = false) where T : EngineObject
    {
        if (Registered<T>() is { } current)
        {
            return current;
        }

        var found = EngineObject.FindObjectOfType<T>(includeInactive);
        if (found is not null)
        {
            Register(found);
        }

        return found;
    }

    /// <summary>Makes <paramref name="instance"/> the world's one <typeparamref name="T"/> (null forgets it).</summary>
    public static void Register<T>(T? instance) where T : EngineObject => World.Current.GetSystem<Registration<T>>().Value = instance;

    /// <summary>The world's holder of one registered component.</summary>
    public sealed class Registration<T> where T : EngineObject
    {
        public T? Value;
    }
}
