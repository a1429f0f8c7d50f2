namespace Engine.Scenes;

/// <summary>
/// Scenes registered by name and build index. A load replaces the active scene at the end of the
/// frame: every object not marked to survive loads is destroyed, the new scene is built with its
/// objects held inactive, and then its objects are activated in hierarchy order (Awake, OnEnable).
/// </summary>
public sealed class SceneManagerCore
{
    private readonly World _world;
    private readonly Scene _persistent;
    private Scene _active;
    private (string Name, int Index, Action Build)? _pending;

    internal SceneManagerCore(World world)
    {
        _world = world;
        _persistent = new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        _active = new Scene("Untitled", -1) { IsLoaded = true };
    }

    private static readonly Dictionary<string, (int Index, Action Build)> RegistryByName = new();
    private static readonly Dictionary<int, (string Name, Action Build)> RegistryByIndex = new();

    /// <summary>Registers a scene: its name, build index and the code that builds its content.</summary>
    public static void Register(string name, int buildIndex, Action build)
    {
        RegistryByName[name] = (buildIndex, build);
        RegistryByIndex[buildIndex] = (name, build);
    }

    public static bool IsRegistered(string name) => RegistryByName.ContainsKey(name);

    public static int SceneCountInBuild => RegistryByIndex.Count;

    /// <summary>The names of the registered scenes, in build-index order.</summary>
    public static IReadOnlyList<string> SceneNames => RegistryByName.OrderBy(p => p.Value.Index).Select(p => p.Key).ToList();

    public Scene ActiveScene => _active;

    /// <summary>The scene that holds objects marked to survive scene loads.</summary>
    public Scene PersistentScene => _persistent;

    /// <summary>A load has been asked for and will happen at the end of the frame.</summary>
    public bool LoadPending => _pending is not null;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a load is about to take the active scene down, before any of its objects is destroyed (a pool takes its copies back here).</summary>
    public event Action<Scene>? SceneUnloading;

    internal IEnumerable<Scene> LoadedScenes()
    {
        yield return _active;
        yield return _persistent;
    }

    public void LoadScene(string name)
    {
        if (!RegistryByName.TryGetValue(name, out var entry))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }

        _pending = (name, entry.Index, entry.Build);
    }

    public void LoadScene(int buildIndex)
    {
        if (!RegistryByIndex.TryGetValue(buildIndex, out var entry))
        {
            Debug.LogError($"Scene with build index {buildIndex} couldn't be loaded because it has not been registered.");
            return;
        }

        _pending = (entry.Name, buildIndex, entry.Build);
    }

    /// <summary>Loads at once instead of at the end of the frame (used by hosts at start-up and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } p)
        {
            return;
        }

        _pending = null;
        try
        {
            SceneUnloading?.Invoke(_active);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        foreach (var root in _active.Roots.ToArray())
        {
            _world.DestroyImmediate(root);
        }

        var scene = new Scene(p.Name, p.Index);
        _active = scene;
        try
        {
            p.Build();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }

        scene.IsLoaded = true;

        // What play detaches (thrown objects, shots on their way) joins the roots without growing the list.
        scene.ReserveRoots(64);
        foreach (var root in scene.Roots.ToArray())
        {
            _world.RefreshActivation(root);
        }

        SceneLoaded?.Invoke(scene);
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == _persistent)
        {
            return;
        }

        if (root.Transform.Parent is not null)
        {
            root.Transform.SetParentInternal(null, true);
        }

        root.Scene?.RemoveRoot(root);
        root.Scene = _persistent;
        _persistent.AddRoot(root);
        _world.RefreshActivation(root);
    }
}
