/*
 * Gives access to the manager assets through Instance, which creates and registers the registry on
 * first use, loads the assets and calls WakeUp. WakeUp first resolves the references by asset
 * name, then initializes four managers, and last connects the level events and the three manager
 * slots of ActionManager. Kinds without an asset stay null, so users of the references have to
 * test them.
 */
namespace Game.Core;

using Game.Extensions;
using Game.Framework;
using Game.Services;

/// <summary>
/// The registry of manager assets: created lazily in the game scene by the first component that
/// asks, it loads every manager asset of the packaged folder "ScriptableManagers", hands out a
/// reference per kind and wakes the level, data, particle and audio managers in that order.
/// </summary>
public sealed class KorvaneManagers : Behaviour
{
    public const string ManagersFolder = "ScriptableManagers";

    public ScriptableBase[] managers = Array.Empty<ScriptableBase>();

    public AudioManager? AudioManager { get; private set; }

    public ColorManager? ColorManager { get; private set; }

    public DataManager? DataManager { get; private set; }

    public LevelManager? LevelManager { get; private set; }

    public ParticleManager? ParticleManager { get; private set; }

    public PrefabManager? PrefabManager { get; private set; }

    public SpriteManager? SpriteManager { get; private set; }

    public SystemControlManager? SystemControlManager { get; private set; }

    public MaterialManager? MaterialManager { get; private set; }

    /// <summary>
    /// Stays null until WakeUp has initialized the managers, so their Initialize methods cannot
    /// rely on it.
    /// </summary>
    public GameManager gameManager = null!;

    public static KorvaneManagers Instance
    {
        get
        {
            if (GameServices.RegisteredOrFound<KorvaneManagers>() is { } registry)
            {
                return registry;
            }

            var go = new SceneObject(nameof(KorvaneManagers)) { HideInHierarchy = true };
            Application.TargetFrameRate = 60;
            var created = go.AddComponent<KorvaneManagers>();
            // Registered before WakeUp, because building the level can create components that ask
            // for Instance in Awake, as PlayButton does; they get this registry, though it may be
            // only partly woken.
            GameServices.Register(created);
            // Has to precede WakeUp, since Pick searches this array.
            created.managers = Resources.LoadAll<ScriptableBase>(ManagersFolder);
            created.WakeUp();
            return created;
        }
    }

    /// <summary>
    /// Only logs; the waking that PlayButton relies on happens when it reads Instance to make this
    /// call.
    /// </summary>
    public void Init() => Log.Message("Game Initialized", Colors.green, Style.Normal);

    private void WakeUp()
    {
        SetManagers();
        if (LevelManager is not null)
        {
            LevelManager.Initialize();
        }
        else
        {
            // A missing level manager is reported but does not stop the waking; the other three
            // are skipped silently.
            Log.Message("Level Manager Scriptable not found!", Colors.red, Style.Normal);
        }

        DataManager?.Initialize();
        ParticleManager?.Initialize();
        AudioManager?.Initialize();

        gameManager = GameManager.Instance;
        // The level number is read when the event fires. NextLevel moves the number only later, so
        // a win is reported for the level just played.
        gameManager.GameStart += () => FB_Init.Instance.StartLevelEvent(PrefManager.GetLevel);
        gameManager.GameWin += () => FB_Init.Instance.CompletedLevelEvent(PrefManager.GetLevel);
        gameManager.GameFail += () => FB_Init.Instance.FailedLevelEvent(PrefManager.GetLevel);

        // Plain assignment replaces earlier handlers. The lambdas read the property at each call,
        // and the slots are filled only after the managers above have been initialized.
        ActionManager.ParticleManager = () => ParticleManager;
        ActionManager.SpriteManager = () => SpriteManager;
        ActionManager.MaterialManager = () => MaterialManager;
    }

    private void SetManagers()
    {
        AudioManager = Pick<AudioManager>();
        ColorManager = Pick<ColorManager>();
        DataManager = Pick<DataManager>();
        LevelManager = Pick<LevelManager>();
        ParticleManager = Pick<ParticleManager>();
        PrefabManager = Pick<PrefabManager>();
        SpriteManager = Pick<SpriteManager>();
        SystemControlManager = Pick<SystemControlManager>();
        MaterialManager = Pick<MaterialManager>();
    }

    /// <summary>The first asset whose name contains the kind's name; one of another kind under such a name is reported and skipped.</summary>
    private T? Pick<T>() where T : ScriptableBase
    {
        string kind = typeof(T).Name;
        // An asset named MainAudioManager would match AudioManager. With several matches the
        // array's order decides, and a first match of the wrong type ends the search.
        var match = ArrayExt.Find(managers, m => m.Name.Contains(kind, StringComparison.Ordinal));
        if (match is null)
        {
            return null;
        }

        if (match is T typed)
        {
            return typed;
        }

        Debug.LogError($"Manager asset '{match.Name}' is named like a {kind} but is a {match.GetType().Name}; the {kind} reference stays empty.");
        return null;
    }
}
