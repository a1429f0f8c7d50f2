using Engine.Scenes;

namespace Engine;

/// <summary>
/// An object in a scene: a transform, an active flag, a layer, a tag and a list of components.
/// A new scene object goes into the active scene at once, active. Objects made with
/// <see cref="CreateTemplate"/> (and their children) are templates: they live outside every scene,
/// never run any callback, and are copied with <see cref="EngineObject.Instantiate{T}(T)"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the top level of the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, null, false, false)
    {
    }

    /// <summary>Creates an active object under <paramref name="parent"/>; a child of a template is a template too.</summary>
    public SceneObject(string name, Transform? parent) : this(name, parent, false, false)
    {
    }

    internal SceneObject(string name, Transform? parent, bool templateRoot, bool rect, bool register = true) : base(name)
    {
        Transform = rect ? new RectTransform() : new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        IsTemplateRoot = templateRoot;
        if (parent is not null)
        {
            Transform.SetParentInternal(parent, false);
        }
        else if (!templateRoot && register)
        {
            Scene = World.Current.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }

        World.Current.RefreshActivation(this);
    }

    /// <summary>Creates the root of a template: an object hierarchy outside the scenes, made to be copied.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, true, false);

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> (for the user interface).</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null) => new(name, parent, false, true);

    /// <summary>Creates a template root whose transform is a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUITemplate(string name) => new(name, null, true, true);

    public Transform Transform { get; internal set; }

    /// <summary>The rect transform of a user-interface object, or null for ordinary objects.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene this object's root belongs to; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    internal bool IsTemplateRoot { get; set; }

    /// <summary>True for template roots and everything under them.</summary>
    public bool IsTemplate => Transform.Root.SceneObject.IsTemplateRoot;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are numbered 0 to 31.");
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Hidden from hierarchy listings (an editor convenience; it has no effect on behaviour).</summary>
    public bool HideInHierarchy { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        if (c is Transform)
        {
            throw new InvalidOperationException("A scene object has exactly one transform.");
        }

        c.AttachTo(this);
        _components.Add(c);
        if (runLifecycle && ActiveInHierarchy)
        {
            World.Current.ActivateComponent(c);
        }
    }

    internal void RemoveComponentInstance(Component c) => _components.Remove(c);

    /// <summary>The first component of type T (a class or an interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or its descendants (depth first); inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every T on this object and its descendants to <paramref name="results"/> (depth first), without making a list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(list);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds an active top-level-or-nested object by name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => World.Current.FindSceneObject(name);

    /// <summary>Every active object with the tag.</summary>
    public static List<SceneObject> FindWithTag(string tag) => World.Current.FindSceneObjectsWithTag(tag);
}
