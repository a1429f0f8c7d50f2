using Engine;

namespace Sandbox;

/// <summary>
/// The hidden object that carries a sandbox's view in the running world: made on first use, kept
/// across scene loads, and made again in a new world (each test and session has its own).
/// </summary>
internal sealed class OverlaySlot<T>(string name)
    where T : Behaviour, new()
{
    private T? _view;
    private World? _world;

    /// <summary>The view of the running world, or null when it has none (yet).</summary>
    public T? Live => _view && _world == World.Current ? _view : null;

    /// <summary>The view of the running world, made now when it has none.</summary>
    public T Get()
    {
        if (Live is { } live)
        {
            return live;
        }

        var go = new SceneObject(name) { HideInHierarchy = true };
        EngineObject.DontDestroyOnLoad(go);
        _view = go.AddComponent<T>();
        _world = World.Current;
        return _view;
    }

    /// <summary>Lets go of the view (a new world makes its own).</summary>
    public void Forget()
    {
        _view = null;
        _world = null;
    }

    /// <summary>Removes the view from the running world at once, then lets go of it.</summary>
    public void Destroy()
    {
        if (Live is { } live)
        {
            EngineObject.DestroyImmediate(live.SceneObject);
        }

        Forget();
    }
}
