namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed object compares equal to null and converts to false, so "exists and has not been
/// destroyed" is written as <c>if (obj)</c> or <c>obj != null</c>. Do not use <c>?.</c> on engine
/// objects: it only tests the reference, not destruction.
/// </summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    private string _name;

    protected EngineObject(string? name = null)
    {
        _name = name ?? GetType().Name;
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    /// <summary>The object's name. Components share the name of their scene object.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A number unique among all objects created in this process.</summary>
    public int InstanceId { get; internal set; }

    /// <summary>True once the object has been destroyed (deferred destroys become true at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction has been requested and will happen at the end of the frame.</summary>
    internal bool DestroyPending { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The same test as the implicit conversion, for places where a method reads better.</summary>
    public static bool Exists(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current.Destroy(obj, delay);

    /// <summary>Destroys the object at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyImmediate(obj);

    /// <summary>Marks a scene object (or the object of a component) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => World.Current.DontDestroyOnLoad(obj);

    /// <summary>Copies a scene object (with its hierarchy), a component's scene object, or a data asset.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Templates.Cloner.Instantiate(original, null, false, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Templates.Cloner.Instantiate(original, parent, worldPositionStays, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Templates.Cloner.Instantiate(original, parent, true, (position, rotation));

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Adds every component of type T in the loaded scenes to <paramref name="results"/>, in hierarchy order, without making a list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => World.Current.FindObjectsOfType(results, includeInactive);
}
