using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A part of a scene object. Plain components carry data; <see cref="Behaviour"/> adds callbacks.</summary>
// Templates are copied field by field into new instances of the same type (Templates/Cloner), and
// CopyComponent copies public properties too: every component type keeps those in a trimmed build.
[DynamicallyAccessedMembers(Kept)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes Kept =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicProperties;

    private SceneObject? _sceneObject;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>Components share their scene object's name.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set
        {
            if (_sceneObject is not null)
            {
                _sceneObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    internal bool Awoken { get; set; }

    internal virtual void AttachTo(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called by the engine once, when the component first becomes part of an active hierarchy.</summary>
    internal virtual void EngineAwake()
    {
    }

    /// <summary>Called by the engine when the component starts or stops being part of an active hierarchy.</summary>
    internal virtual void EngineSetLive(bool live)
    {
    }

    /// <summary>Called by the engine when the component is destroyed.</summary>
    internal virtual void EngineDestroy()
    {
    }
}
