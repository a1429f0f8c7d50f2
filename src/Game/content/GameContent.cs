/*
 * Builds the game's assets in code and hands them to the engine's registries by path or index.
 * RegisterAll is the way in: it reads Managers and Designs, which creates them on first use, then
 * registers the managers as finished objects and each level as a factory. A level's geometry comes
 * from BuildLevelAsset, which combines the shapes, palette and bullet templates with one
 * LevelDesign. The lazily filled static fields are shared by the whole process, so repeated
 * registration reuses the same managers and designs.
 */
using Engine.Audio;
using Engine.Curves;

namespace Game.Content;

using Game.Core;
using Game.Framework;
using Game.Gameplay;
using Game.Services;

/// <summary>
/// Registers the game's packaged content: the manager assets ("ScriptableManagers"), the level
/// assets ("Levels/Level 1" ...), the advertisement settings, the start-up scene (build index 0) and the
/// game scene "Main" (build index 1).
/// </summary>
public static class GameContent
{
    public const int MainSceneIndex = 1;

    /// <summary>The manager assets, made once per process (their in-memory state survives scene loads).</summary>
    public sealed class ManagerSet
    {
        /// <summary>
        /// The null! only quiets the compiler: CreateManagers fills these fields. A manager added
        /// here must also be set there and registered in RegisterAll.
        /// </summary>
        public LevelManager Level = null!;
        public DataManager Data = null!;
        public PrefabManager Prefabs = null!;
        public AudioManager Audio = null!;
        public ParticleManager Particles = null!;
        public SystemControlManager SystemControl = null!;
        public ColorManager Colors = null!;
        public MaterialManager Materials = null!;
        public SpriteManager Sprites = null!;
    }

    /// <summary>
    /// Each field stays null until its property is first read, then keeps that result; nothing in
    /// this class clears it, so GameSession's reset registers the same managers again.
    /// </summary>
    private static ManagerSet? _managers;
    private static PlayerMovementSettings? _movement;
    private static PlayerMovementSettings? _runnerMovement;
    private static SceneObject? _coin;
    private static SceneObject? _coinCarrier;
    private static List<LevelDesign>? _designs;

    public static ManagerSet Managers => _managers ??= CreateManagers();

    /// <summary>
    /// Differs from the runner's set only in forwardSpeed (6 against 2) and sensitivity (0.02
    /// against 6). The bounds of 5.5 stay one unit inside the side walls' inner faces at 6.5.
    /// </summary>
    public static PlayerMovementSettings MovementSettings => _movement ??= new PlayerMovementSettings
    {
        forwardSpeed = 6f,
        speedMultiplier = 1f,
        movementThreshold = 0.1f,
        sensitivity = 0.02f,
        horizontalBounds = new Vector2(-5.5f, 5.5f),
    };

    /// <summary>
    /// The runner's own tunables: slow enough forward to cross the bullets in one countdown, a drag
    /// factor that turns a finger's sideways speed into about the same speed on the floor.
    /// </summary>
    public static PlayerMovementSettings RunnerMovementSettings => _runnerMovement ??= new PlayerMovementSettings
    {
        forwardSpeed = 2f,
        speedMultiplier = 1f,
        movementThreshold = 0.1f,
        sensitivity = 6f,
        horizontalBounds = new Vector2(-5.5f, 5.5f),
    };

    public static SceneObject CoinTemplate => _coin ??= Templates.Coin();

    public static SceneObject CoinCarrierTemplate => _coinCarrier ??= Templates.CoinCarrier();

    /// <summary>
    /// List order decides level numbers: the design at index 0 becomes level 1, so reordering the
    /// list renumbers the levels.
    /// </summary>
    public static IReadOnlyList<LevelDesign> Designs => _designs ??= LevelDesign.LoadShipped();

    /// <summary>Registers everything; safe to call again (the same assets are registered again).</summary>
    public static void RegisterAll()
    {
        var m = Managers;
        Resources.Register(KorvaneManagers.ManagersFolder + "/LevelManager", m.Level);
        Resources.Register(KorvaneManagers.ManagersFolder + "/DataManager", m.Data);
        Resources.Register(KorvaneManagers.ManagersFolder + "/PrefabManager", m.Prefabs);
        Resources.Register(KorvaneManagers.ManagersFolder + "/AudioManager", m.Audio);
        Resources.Register(KorvaneManagers.ManagersFolder + "/ParticleManager", m.Particles);
        Resources.Register(KorvaneManagers.ManagersFolder + "/SystemControlManager", m.SystemControl);
        Resources.Register(KorvaneManagers.ManagersFolder + "/ColorManager", m.Colors);
        Resources.Register(KorvaneManagers.ManagersFolder + "/MaterialManager", m.Materials);
        Resources.Register(KorvaneManagers.ManagersFolder + "/SpriteManager", m.Sprites);

        for (int i = 0; i < Designs.Count; i++)
        {
            // Both locals are declared inside the loop so that each factory captures its own pair.
            // A lambda using i directly would see its final value, Designs.Count, and index past
            // the end.
            int n = i + 1;
            var design = Designs[i];
            Resources.Register(KorvUtil.LEVELS_PATH + n, () => BuildLevelAsset(n, design));
        }

        LanguageRecords.RegisterAll();
        AdvertisementSystemSettings.Register();
        StartupScene.Register();
        SceneManagerCore.Register(KorvUtil.MAIN_SCENE, MainSceneIndex, MainScene.Build);
    }

    private static ManagerSet CreateManagers()
    {
        var audio = DataAsset.Create<AudioManager>();
        audio.sounds = new[]
        {
            new AudioContainer { type = AudioType.BulletCollectSound, clip = AudioClipFactory.Collect, pitchRange = new Vector2(0.9f, 1.15f), clipVolume = 0.8f },
            new AudioContainer { type = AudioType.BulletFireSound, clip = AudioClipFactory.Fire, pitchRange = new Vector2(0.95f, 1.05f), clipVolume = 0.7f },
        };
        // Prefabs comes from Templates, the same source BuildLevelAsset reads its bullet templates
        // from, while the others are created here.
        return new ManagerSet
        {
            Level = DataAsset.Create<LevelManager>(),
            Data = DataAsset.Create<DataManager>(),
            Prefabs = Templates.Prefabs,
            Audio = audio,
            Particles = DataAsset.Create<ParticleManager>(),
            SystemControl = DataAsset.Create<SystemControlManager>(),
            Colors = DataAsset.Create<ColorManager>(),
            Materials = DataAsset.Create<MaterialManager>(),
            Sprites = DataAsset.Create<SpriteManager>(),
        };
    }

    /// <summary>Price curve, the level at which the curve's input reaches 1, and the price scale of each upgrade.</summary>
    public static (AnimationCurve Curve, int MaxLevel, int MaxPrice) PriceCurve(UpgradeType type) => type switch
    {
        UpgradeType.GearSize => (AnimationCurve.Linear(0f, 0.06f, 1f, 1f), 8, 1800),
        UpgradeType.Speed => (AnimationCurve.Linear(0f, 0.05f, 1f, 1f), 20, 3000),
        UpgradeType.Time => (AnimationCurve.Linear(0f, 0.05f, 1f, 1f), 20, 3000),
        _ => (AnimationCurve.Linear(0f, 0.05f, 1f, 1f), 20, 4000),
    };

    /// <summary>Level n: a floor with low walls, the player's start point and the loose bullets of its design.</summary>
    private static LevelScriptable BuildLevelAsset(int n, LevelDesign design)
    {
        // All the level's objects hang under this template root, which becomes the asset's
        // levelPrefab at the end.
        var root = SceneObject.CreateTemplate("Level" + n);
        var controller = root.AddComponent<LevelController>();
        var start = Shapes.Empty(root.Transform, "PlayerPoint", Vector3.Zero);
        controller.playerPoint = start.Transform;

        // Tints the floor 12% towards a bullet colour that cycles with the level number. Level 1
        // takes index 0, and the colours repeat after Palette.BulletKinds.Length levels; n must be
        // at least 1 to keep the index from going negative.
        var floorColor = Color.Lerp(Palette.Floor, Palette.BulletKinds[(n - 1) % Palette.BulletKinds.Length], 0.12f);
        const float halfWidth = 6.5f, near = -15f, far = 34f;
        float length = far - near;
        // The slab is 1 thick and centred 0.5 below FloorY, so its top lies exactly at FloorY. Its
        // length is 34 + 15 = 49, centred at z = 9.5.
        var floor = Shapes.Mesh(root.Transform, "Floor", Shapes.Cube, Palette.LitMaterial(floorColor, 0.1f), new Vector3(0f, Templates.FloorY - 0.5f, (near + far) / 2f), null, new Vector3(halfWidth * 2f, 1f, length), false);
        floor.AddComponent<BoxCollider>().Size = Vector3.One;
        // Gives eight stripes, at z = -12, -6 and so on up to 30; the next, 36, is past the far
        // edge.
        for (float z = near + 3f; z < far; z += 6f)
        {
            // A stripe 0.01 thick, centred 0.005 above the floor, rests on it with its top just
            // higher, so the two surfaces don't flicker against each other.
            Shapes.Mesh(root.Transform, "Stripe", Shapes.Cube, Palette.LitMaterial(Palette.Stripe, 0.1f), new Vector3(0f, Templates.FloorY + 0.005f, z), null, new Vector3(halfWidth * 2f - 0.6f, 0.01f, 0.35f), false);
        }

        foreach (float side in new[] { -1f, 1f })
        {
            var wall = Shapes.Mesh(root.Transform, "Wall", Shapes.Cube, Palette.LitMaterial(Palette.FloorEdge, 0.2f), new Vector3(side * (halfWidth + 0.25f), Templates.FloorY + 0.25f, (near + far) / 2f), null, new Vector3(0.5f, 0.5f + 0.0f, length), false);
            // Collider size is multiplied by the wall's scale: 8 × 0.5 makes it 4 high, reaching
            // 2.25 above the floor where the drawn wall ends at 0.5. Bullets are thus held in
            // above the visible edge.
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 8f, 1f);
        }

        // The extra 1 in width takes the wall to x = ±7, the outer faces of the side walls, which
        // closes the corners.
        var backWall = Shapes.Mesh(root.Transform, "FarWall", Shapes.Cube, Palette.LitMaterial(Palette.FloorEdge, 0.2f), new Vector3(0f, Templates.FloorY + 0.25f, far + 0.25f), null, new Vector3(halfWidth * 2f + 1f, 0.5f, 0.5f), false);
        backWall.AddComponent<BoxCollider>().Size = new Vector3(1f, 8f, 1f);
        // An invisible barrier with a collider but no mesh. It spans z = -3.75 to -3.25, so it
        // closes the near side well before the floor's edge at -15.
        var frontWall = Shapes.Empty(root.Transform, "NearWall", new Vector3(0f, Templates.FloorY + 1f, -3.5f));
        frontWall.AddComponent<BoxCollider>().Size = new Vector3(halfWidth * 2f, 4f, 0.5f);

        var bulletsGo = Shapes.Empty(root.Transform, "Bullets", Vector3.Zero);
        bulletsGo.AddComponent<BulletStackController>();
        var prefabs = Templates.Prefabs;
        foreach (var group in design.groups)
        {
            // The match is case-sensitive, but TryParse also accepts a number as text, even one
            // that names no member; such a kind passes here and gets the fallback template below.
            if (!Enum.TryParse<BulletType>(group.kind, out var kind))
            {
                // Only this group is dropped; the rest of the level is still built.
                Debug.LogError($"Level {n}: unknown bullet kind '{group.kind}'.");
                continue;
            }

            // A kind with no entry or no prefab uses the first entry's prefab, so the list must
            // not be empty.
            var template = prefabs.bullets.Find(b => b.bulletType == kind)?.bulletPrefab ?? prefabs.bullets[0].bulletPrefab;
            foreach (var p in group.Points())
            {
                var b = EngineObject.Instantiate(template, bulletsGo.Transform);
                b.Name = template.Name;
                // Design points are flat: their Y becomes depth along z, and the height is fixed
                // at 0.15 above the floor.
                b.Transform.LocalPosition = new Vector3(p.X, Templates.FloorY + 0.15f, p.Y);
            }
        }

        var asset = DataAsset.Create<LevelScriptable>();
        asset.levelPrefab = root;
        asset.bossHealthMultiplier = design.bossHealthMultiplier;
        return asset;
    }
}
