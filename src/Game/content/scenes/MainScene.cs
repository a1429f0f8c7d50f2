using Engine.UI;

namespace Game.Content;

using Game.Core;
using Game.Extensions;
using Game.Framework;
using Game.Gameplay;
using Game.Services;

/// <summary>
/// The game scene "Main": light and cameras, the player with its magazine, the gun and its stack,
/// the enemy's spot, the interface (status bar, countdown, upgrade buttons, play control, end
/// panels, coffee break, the "connection lost" panel, toast, joystick) and the connectivity
/// listener. The level itself is built by the level manager when the play control wakes the registry.
/// </summary>
public static partial class MainScene
{
    public const float CameraPitch = 57f;
    public static readonly Vector3 CameraOffset = new(0f, 10.5f, -7.5f);
    public static readonly Vector3 GunPosition = new(0f, Templates.FloorY, -10f);
    public static readonly Vector3 EnemyPosition = new(0f, Templates.FloorY + (Templates.BossFootDepth * Templates.BossScale), 9f);

    /// <summary>The gun phase's viewpoint, relative to the gun: behind and above it, with a long lens, so the far boss reads well.</summary>
    public static readonly Vector3 GunViewPosition = new(0.8f, 7.6f, -15.5f);
    public static readonly Vector3 GunViewAngles = new(13f, -1.5f, 0f);
    public const float GunViewFieldOfView = 40f;

    /// <summary>The status bar's width in canvas units; it stays centred when the screen is wider.</summary>
    public const float StatusBarWidth = 1020f;

    /// <summary>Objects of the scene the tests and the autoplay player look for.</summary>
    public sealed class Handles
    {
        public PlayButton Play = null!;
        public Button Next = null!;
        public Button Retry = null!;
        public List<UpgradeButton> Upgrades = new();
        public Canvas Canvas = null!;
        public Camera MainCamera = null!;
        public Camera UICamera = null!;
        public CoffeeBreakScreens.Handles CoffeeBreak = null!;
    }

    /// <summary>The handles of the scene built last in the running world.</summary>
    public static Handles? Last { get => GameServices.Peek<Built>()?.Handles; private set => GameServices.Get<Built>().Handles = value; }

    /// <summary>Builds the scene, part by part, in the order its objects come alive.</summary>
    public static void Build()
    {
        var h = new Handles();
        Last = h;
        var managers = GameContent.Managers;

        BuildLight();
        var player = BuildPlayer(managers);
        var uiCam = BuildCameras(h, player.Transform);
        BuildGunAndStack(managers);
        BuildEnemySpot(managers);
        var confetti = BuildConfetti();
        SceneDecor.DecorateWorld(player.Transform);
        BuildShotPool(managers);
        BuildLanguages();
        MusicPlayer.Ensure(GameMusic.Clip);
        BuildInterface(h, uiCam, confetti);
        BuildServices();

        // The play control wakes the registry when it is created, which builds the level.
    }

    private static void BuildLight()
    {
        RenderSettings.AmbientLight = new Color(0.62f, 0.66f, 0.74f, 1f);
        var sun = new SceneObject("Directional Light");
        sun.Transform.LocalEulerAngles = new Vector3(52f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Color = new Color(1f, 0.96f, 0.9f, 1f);
    }

    /// <summary>The player: its body and movement, its look, the magazine's pick-up sphere and the save system.</summary>
    private static SceneObject BuildPlayer(GameContent.ManagerSet managers)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        var body = player.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionY;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.42f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0f, -0.3f, 0f);
        var animator = player.AddComponent<Animator>();
        animator.AddParameter(KorvUtil.ANIM_MODE, Engine.Rendering.AnimatorParameterType.Int);
        animator.AddParameter(KorvUtil.ANIM_SPEED, Engine.Rendering.AnimatorParameterType.Float, 1f);
        if (RunSettings.Movement == MovementVariant.Runner)
        {
            player.AddComponent<PlayerRunnerMovementController>().movementSettings = GameContent.RunnerMovementSettings;
        }
        else
        {
            player.AddComponent<PlayerMovementController>().movementSettings = GameContent.MovementSettings;
        }

        var anim = player.AddComponent<PlayerAnimatorController>();
        anim.movementSettings = GameContent.MovementSettings;
        anim.animator = animator;
        var magazine = player.AddComponent<Magazine>();
        player.AddComponent<PlayerController>();
        var look = BuildPlayerLook(player.Transform);
        var playerAnimation = player.AddComponent<PlayerAnimation>();
        playerAnimation.animator = animator;
        playerAnimation.body = look;
        var pickUp = Shapes.Empty(player.Transform, "PickUp", Vector3.Zero);
        var sphere = pickUp.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.5f;
        pickUp.AddComponent<MagazineTrigger>().magazine = magazine;
        var save = Shapes.Empty(player.Transform, "SaveSystem", Vector3.Zero);
        save.AddComponent<MagazineSaveSystem>().dataManager = managers.Data;
        return player;
    }

    /// <summary>The player's body as drawn: torso, head, cap and eyes.</summary>
    private static Transform BuildPlayerLook(Transform player)
    {
        var look = Shapes.Empty(player, "Body", new Vector3(0f, -0.35f, 0f));
        Shapes.Mesh(look.Transform, "Torso", Shapes.Capsule, Palette.LitMaterial(Palette.Player, 0.35f), Vector3.Zero, null, new Vector3(0.8f, 0.36f, 0.8f));
        Shapes.Mesh(look.Transform, "Head", Shapes.Ball, Palette.LitMaterial(Palette.Skin, 0.3f), new Vector3(0f, 0.92f, 0f), null, new Vector3(0.62f));
        Shapes.Mesh(look.Transform, "Cap", Shapes.Ball, Palette.LitMaterial(Palette.PlayerDark), new Vector3(0f, 1.1f, -0.03f), null, new Vector3(0.64f, 0.36f, 0.66f));
        foreach (float side in new[] { -1f, 1f })
        {
            Shapes.Mesh(look.Transform, "Eye", Shapes.Ball, Palette.LitMaterial(Palette.Ink, 0.9f), new Vector3(0.13f * side, 0.96f, 0.28f), null, new Vector3(0.09f), false);
        }

        return look.Transform;
    }

    /// <summary>The main camera that follows the player, and the camera of the interface; gives the latter.</summary>
    private static Camera BuildCameras(Handles h, Transform player)
    {
        var camGo = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = CameraOffset;
        camGo.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        cam.BackgroundColor = Palette.Sky;
        cam.CullingMask = ~(1 << Layers.UI);
        cam.FarClipPlane = 300f;
        var follow = camGo.AddComponent<CameraMovement>();
        follow.target = player;
        follow.offset = CameraOffset;
        follow.followOnX = true;
        h.MainCamera = cam;

        var uiCamGo = new SceneObject("UI Camera");
        uiCamGo.Transform.Position = new Vector3(0f, 1000f, 0f);
        var uiCam = uiCamGo.AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = 10f;
        uiCam.ClearFlags = CameraClearFlags.Depth;
        uiCam.CullingMask = 1 << Layers.UI;
        uiCam.Depth = 10f;
        uiCam.NearClipPlane = 0.1f;
        uiCam.FarClipPlane = 100f;
        h.UICamera = uiCam;
        new SceneObject("ObjectManager").AddComponent<ObjectManager>().OrthoCamera = uiCam;
        return uiCam;
    }

    /// <summary>The gun with its camera point, and the stack its rings wait on.</summary>
    private static void BuildGunAndStack(GameContent.ManagerSet managers)
    {
        var gunRoot = Shapes.Empty(null, "GunController", GunPosition);
        var gunController = gunRoot.AddComponent<GunController>();
        var gun = BuildGun(gunRoot.Transform, managers);
        gunController.gun = gun;
        var stack = Shapes.Empty(null, "AmmoStack", new Vector3(3.3f, Templates.FloorY + 0.25f, -10.7f));
        Shapes.Mesh(stack.Transform, "Pad", Shapes.Cylinder, Palette.LitMaterial(Palette.GearDark), new Vector3(0f, -0.22f, 0f), null, new Vector3(3.4f, 0.1f, 3.4f));
        gunController.ammoStackController = stack.AddComponent<AmmoStackController>();
        var camPoint = Shapes.Empty(gunRoot.Transform, "CamPoint", GunViewPosition, GunViewAngles);
        camPoint.AddComponent<CameraViewpoint>().fieldOfView = GunViewFieldOfView;
        gunController.camPoint = camPoint.Transform;
    }

    private static void BuildEnemySpot(GameContent.ManagerSet managers)
    {
        var enemySpot = Shapes.Empty(null, "EnemyController", EnemyPosition);
        var enemies = enemySpot.AddComponent<EnemyController>();
        enemies.dataManager = managers.Data;
        enemies.prefabManager = managers.Prefabs;
    }

    // Shots come and go every 0.1 s in the gun phase: the default pool serves them.
    private static void BuildShotPool(GameContent.ManagerSet managers)
    {
        var pool = new SceneObject("PoolManager").AddComponent<PoolManager>();
        pool.pools.Add(new Pool { type = PoolType.Default, prefab = managers.Prefabs.shootableBulletPrefab, size = 3 });
    }

    // The language is chosen before the labels come alive, so they show it from their first frame.
    private static void BuildLanguages() => LanguageRecords.AddInitializer();

    /// <summary>
    /// The advertisement pieces (the first copies survive scene loads; the copies each reload brings
    /// hand their subscriptions over and go away) and the impression events on a surviving object.
    /// </summary>
    private static void BuildServices()
    {
        new SceneObject("TimeScaleController").AddComponent<TimeScaleController>();

        var bannerCanvasGo = SceneObject.CreateUI("BannerCanvas");
        var bannerCanvas = bannerCanvasGo.AddComponent<Canvas>();
        bannerCanvas.SortingOrder = 50;
        bannerCanvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var area = UIKit.Rect(bannerCanvasGo.Transform, "BannerArea", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 150f));
        area.RectTransform!.AnchorMin = Vector2.Zero;
        area.RectTransform.AnchorMax = new Vector2(1f, 0f);
        area.RectTransform.Pivot = new Vector2(0.5f, 0f);
        area.RectTransform.SizeDelta = new Vector2(0f, 150f);
        UIKit.Panel(area, new Color(0.12f, 0.14f, 0.22f, 0.9f), 0f, false);
        bannerCanvasGo.AddComponent<BannerCanvas>().bannerArea = area.RectTransform;

        new SceneObject("KorvaneNetworkListener").AddComponent<KorvaneNetworkListener>();
        new SceneObject("AdvertisementManager").AddComponent<AdvertisementManager>();
        new SceneObject("InterstitialListener").AddComponent<InterstitialListener>();
        new SceneObject("RateUsRequest").AddComponent<RateUsRequest>();

        if (EngineObject.FindObjectOfType<ControllerFirebase>(true) is null)
        {
            // Its SDK subscriptions are never removed, so it lives on an object that survives reloads.
            var core = new SceneObject("KorvaneCore");
            core.AddComponent<ControllerFirebase>();
            EngineObject.DontDestroyOnLoad(core);
        }
    }

    private static Gun BuildGun(Transform root, GameContent.ManagerSet managers)
    {
        var gunGo = Shapes.Empty(root, "Gun", Vector3.Zero);
        var gun = gunGo.AddComponent<Gun>();
        var metal = Palette.LitMaterial(Palette.Gun, 0.6f);
        var accent = Palette.LitMaterial(Palette.GunAccent, 0.5f);
        Shapes.Mesh(gunGo.Transform, "Base", Shapes.Cylinder, metal, new Vector3(0f, 0.25f, 0f), null, new Vector3(2.4f, 0.5f, 2.4f));
        Shapes.Mesh(gunGo.Transform, "Turret", Shapes.Cube, metal, new Vector3(0f, 1.05f, 0f), null, new Vector3(1.6f, 1.1f, 1.8f));
        var barrel = Shapes.Empty(gunGo.Transform, "Barrel", new Vector3(0f, 1.15f, 0.9f));
        Shapes.Mesh(barrel.Transform, "Tube", Shapes.Cylinder, Palette.LitMaterial(Palette.GearDark, 0.7f), new Vector3(0f, 0f, 0.8f), new Vector3(90f, 0f, 0f), new Vector3(0.55f, 1.6f, 0.55f));
        Shapes.Mesh(barrel.Transform, "Muzzle", Shapes.Cylinder, accent, new Vector3(0f, 0f, 1.65f), new Vector3(90f, 0f, 0f), new Vector3(0.7f, 0.16f, 0.7f));
        gun.gunMesh = barrel.Transform;
        var fire = Shapes.Empty(gunGo.Transform, "FirePoint", new Vector3(0f, 1.15f, 2.7f));
        gun.firePoint = fire.Transform;
        var slots = Shapes.Empty(gunGo.Transform, "SlotsPoint", new Vector3(0f, 2.55f, -0.2f), new Vector3(-90f, 0f, 0f));
        gun.slotsPoint = slots.Transform;
        var lever = Shapes.Empty(gunGo.Transform, "Lever", new Vector3(0.95f, 1.1f, -0.4f), new Vector3(-90f, 0f, 0f));
        Shapes.Mesh(lever.Transform, "Arm", Shapes.Cube, accent, new Vector3(0f, 0.45f, 0f), null, new Vector3(0.18f, 0.9f, 0.18f));
        Shapes.Mesh(lever.Transform, "Knob", Shapes.Ball, Palette.LitMaterial(Palette.Bad), new Vector3(0f, 0.95f, 0f), null, new Vector3(0.32f));
        gun.gunBottomPart = lever.Transform;
        var aim = gunGo.AddComponent<GunAimLine>();
        aim.firePoint = fire.Transform;
        aim.line = fire.AddComponent<LineRenderer>();
        aim.line.StartColor = Palette.GunAccent;
        aim.line.EndColor = Palette.Bad.WithAlpha(0.6f);
        aim.line.SharedMaterial = new Material(Material.UnlitShader) { Color = Color.White };
        return gun;
    }

    private static SceneObject BuildConfetti()
    {
        var go = Shapes.Empty(null, "Confetti", new Vector3(0f, 5f, 4f));
        var ps = go.AddComponent<ParticleSystem>();
        go.AddComponent<ParticleSystemRenderer>(); // made with the scene, not when the confetti first shows
        ps.Loop = false;
        ps.Duration = 3f;
        ps.PlayOnAwake = true;
        ps.StartLifetime = new MinMax(2.2f, 3.2f);
        ps.StartSpeed = new MinMax(5f, 11f);
        ps.StartSize = new MinMax(0.18f, 0.32f);
        ps.StartColorChoices = new[] { Palette.BulletKinds[0], Palette.BulletKinds[2], Palette.BulletKinds[3], Palette.BulletKinds[4], Palette.Good };
        ps.GravityModifier = 0.55f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 140));
        ps.ReserveForBursts(); // the burst comes in the frame the boss dies
        ps.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 55f, Radius = 0.6f };
        ps.StartRotation = new MinMax(0f, 360f);
        ps.RotationSpeed = new MinMax(-360f, 360f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        go.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The interface, bottom layer first: the canvas and its safe area, the joystick, the status bar,
    /// the countdown, the upgrade cards, the play control and the stack counter; then the end panels,
    /// what can come up over them (the coffee break, "connection lost", the toast), the settings and
    /// pause panels, and the canvas's own components.
    /// </summary>
    private static void BuildInterface(Handles h, Camera uiCam, SceneObject confetti)
    {
        var canvas = BuildCanvas(h, uiCam);
        var ct = canvas.Transform;
        var st = SafeArea(ct).Transform;
        BuildJoystick(st);
        var bar = BuildStatusBar(st);
        BuildCountdown(st);
        BuildUpgrades(st, h);
        var play = BuildPlayControl(st, h);
        BuildStackCount(st);
        BuildHoldToFireHint(st);
        if (RunSettings.Movement == MovementVariant.Runner)
        {
            BuildFastModeIndicator(st);
        }

        SceneDecor.DecorateInterface(bar.Coin, play);
        BuildEndPanels(ct, h);

        // The money counter stays above the end panels' dimming, so the coins are seen to land on it.
        var statusTop = SafeArea(ct, "StatusSafeArea");
        bar.Bar.Transform.SetParent(statusTop.Transform, false);

        // What can come up over an end panel (the coffee break, "connection lost") and the toast keep
        // to a safe area of their own above the end panels: the coffee break's timer can run out just
        // as a level ends, and its panel must then be the one on top that takes the touches.
        var top = SafeArea(ct, "PanelSafeArea").Transform;
        BuildCoffeeBreak(h, top, st);
        var banner = BuildBannerArea(ct);
        BuildNetworkPanel(top);
        BuildToast(top);
        SettingsScreens.Build(ct, bar.Bar.Transform);
        BuildPausePanel(ct);
        AttachCanvasDisplays(canvas, bar, confetti, banner);
    }

    /// <summary>The status bar's pieces the rest of the interface refers to.</summary>
    private sealed record StatusBar(SceneObject Bar, SceneObject Money, Image Coin, Text Level);

    private static SceneObject BuildCanvas(Handles h, Camera uiCam)
    {
        var canvasGo = SceneObject.CreateUI("Canvas");
        canvasGo.Layer = Layers.UI;
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCam;
        canvas.PlaneDistance = 10f;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);

        // Expand: the whole reference layout always fits (tall phones get more height, tablets more width).
        scaler.ScreenMatchMode = ScreenMatchMode.Expand;
        h.Canvas = canvas;
        return canvasGo;
    }

    // Built first, so every other control is above it.
    private static void BuildJoystick(Transform safeArea)
    {
        var joyGo = UIKit.Fill(safeArea, "Joystick");
        var joystick = joyGo.AddComponent<VirtualJoystick>();
        joyGo.AddComponent<JoystickActivation>();
        var joyBack = UIKit.Circle(joyGo.Transform, "Background", Vector2.Zero, Vector2.Zero, 300f, new Color(1f, 1f, 1f, 0.28f));
        joyBack.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var joyHandle = UIKit.Circle(joyBack.Transform, "Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, 140f, new Color(1f, 1f, 1f, 0.85f));
        joyHandle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        joystick.background = joyBack.RectTransform;
        joystick.handle = joyHandle.RectTransform;
        joyBack.SceneObject.SetActive(false);

        // The runner is steered by dragging anywhere; a joystick under the finger would mislead.
        joyGo.SetActive(RunSettings.Movement != MovementVariant.Runner);
    }

    /// <summary>The money pill with its spinning coin, and the level pill.</summary>
    private static StatusBar BuildStatusBar(Transform safeArea)
    {
        var bar = UIKit.Rect(safeArea, "StatusBar", new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(StatusBarWidth, 130f));
        var money = UIKit.Rect(bar.Transform, "Money", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(330f, 110f));
        UIKit.Panel(money, Palette.PanelShade, 55f, false);
        var coinIcon = BuildSpinningCoin(money.Transform);
        var moneyText = UIKit.Label(money.Transform, "MoneyText", "$0", new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(210f, 90f), 56, Color.White, TextAnchor.MiddleRight);
        money.AddComponent<MoneyUIController>().moneyText = moneyText;
        var fields = bar.AddComponent<StatusBarFieldsController>();
        fields.statusBarFields = new[] { new StatusBarField { currencyType = CurrencyType.Gold, fieldTR = coinIcon.Transform } };
        var levelPill = UIKit.Rect(bar.Transform, "Level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 100f));
        UIKit.Panel(levelPill, Palette.Panel, 50f, false);
        var levelText = UIKit.Label(levelPill.Transform, "LevelText", "Lv.1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 90f), 58, Palette.Ink);
        return new StatusBar(bar, money, coinIcon, levelText);
    }

    private static void BuildCountdown(Transform safeArea)
    {
        var timerGo = UIKit.Rect(safeArea, "Timer", new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(260f, 150f));
        var timerText = UIKit.Label(timerGo.Transform, "TimerText", "15", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 150f), 120, Color.White);
        timerText.SceneObject.AddComponent<Shadow>();
        timerGo.AddComponent<TimeController>().timerText = timerText;
    }

    /// <summary>The four upgrade cards under their controller.</summary>
    private static void BuildUpgrades(Transform safeArea, Handles h)
    {
        var upgradesGo = UIKit.Rect(safeArea, "Upgrades", new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1040f, 330f));
        var upgradeSystem = upgradesGo.AddComponent<UpgradeSystemController>();
        upgradeSystem.buttonsParent = upgradesGo.Transform;
        var cards = new (string Title, LocalizedTextKey Key, IconKind Icon)[]
        {
            ("SIZE", LocalizedTextKey.SIZE_TEXT, IconKind.Gear),
            ("SPEED", LocalizedTextKey.SPEED_TEXT, IconKind.ArrowUp),
            ("TIME", LocalizedTextKey.TIME_TEXT, IconKind.Clock),
            ("DAMAGE", LocalizedTextKey.DAMAGE_TEXT, IconKind.Star),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            // Each upgrade sits on its own card, so the button it finds below itself is its own card's.
            var cardHolder = UIKit.Rect(upgradesGo.Transform, cards[i].Title + "Upgrade", new Vector2(0f, 0.5f), new Vector2(10f + (i * 258f), 0f), new Vector2(242f, 320f));
            UpgradeButton upgrade = (UpgradeType)i switch
            {
                UpgradeType.GearSize => cardHolder.AddComponent<SizeUpgradeButton>(),
                UpgradeType.Speed => cardHolder.AddComponent<SpeedUpgradeButton>(),
                UpgradeType.Time => cardHolder.AddComponent<TimeUpgradeButton>(),
                _ => cardHolder.AddComponent<DamageUpgradeButton>(),
            };
            BuildUpgradeCard(cardHolder, cards[i].Title, cards[i].Key, cards[i].Icon, upgrade, i);
            upgradeSystem.buttons.Add(upgrade);
            h.Upgrades.Add(upgrade);
        }
    }

    /// <summary>TAP TO PLAY.</summary>
    private static SceneObject BuildPlayControl(Transform safeArea, Handles h)
    {
        var playGo = UIKit.Rect(safeArea, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(640f, 150f));
        UIKit.Panel(playGo, Palette.Good, 85f);
        UIKit.Icon(playGo.Transform, "PlayIcon", IconKind.Play, new Vector2(0f, 0.5f), new Vector2(50f, 0f), 90f, Color.White);
        LocalizedText.Attach(UIKit.Label(playGo.Transform, "Caption", "TAP AND HOLD", new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(470f, 130f), 70, Color.White), LocalizedTextKey.TAP_AND_HOLD);
        h.Play = playGo.AddComponent<PlayButton>();
        playGo.AddComponent<SubmitTarget>();
        return playGo;
    }

    // Their dimming covers the whole screen, their cards keep to the safe area.
    private static void BuildEndPanels(Transform canvasRoot, Handles h)
    {
        var endGo = UIKit.Fill(canvasRoot, "GameEndPanel");
        var end = endGo.AddComponent<GameEndPanel>();
        var win = BuildEndPanel(endGo.Transform, "WinPanel", "LEVEL COMPLETE!", Palette.Good, "NEXT", GameEndButtonType.NextButton, out h.Next);
        var fail = BuildEndPanel(endGo.Transform, "FailPanel", "LEVEL FAILED", Palette.Bad, "RETRY", GameEndButtonType.RetryButton, out h.Retry);
        Localize(win, LocalizedTextKey.SUCCESS_TEXT, LocalizedTextKey.CONTINUE_TEXT);
        Localize(fail, LocalizedTextKey.YOU_FAILED_TEXT, LocalizedTextKey.RETRY_TEXT);
        end.panels = new[] { win, fail };
    }

    // The bar under the countdown, the panel over the end panels and under the toast.
    private static void BuildCoffeeBreak(Handles h, Transform overEndPanels, Transform safeArea)
    {
        h.CoffeeBreak = CoffeeBreakScreens.BuildPanel(overEndPanels);
        h.CoffeeBreak.LoadingBar = CoffeeBreakScreens.BuildLoadingBar(safeArea);
        MoveOnGunPhase.Attach(h.CoffeeBreak.LoadingBar.SceneObject, CoffeeBreakScreens.LoadingBarGunPhasePosition);
    }

    private static SceneObject BuildBannerArea(Transform canvasRoot)
    {
        var banner = UIKit.Rect(canvasRoot, "BannerArea", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 150f));
        UIKit.Panel(banner, new Color(0.1f, 0.12f, 0.2f, 0.85f), 0f, false);
        banner.SetActive(false);
        return banner;
    }

    // The toast starts above the play control and rises over the open middle of the screen, nearly opaque so it reads over anything.
    private static void BuildToast(Transform overEndPanels)
    {
        var toastRoot = UIKit.Rect(overEndPanels, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 740f), new Vector2(760f, 110f));
        var toastPill = UIKit.Fill(toastRoot.Transform, "Pill");
        UIKit.Panel(toastPill, new Color(Palette.PanelShade.R, Palette.PanelShade.G, Palette.PanelShade.B, 0.94f), 55f, false);
        var toastText = UIKit.Label(toastPill.Transform, "ToastText", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 90f), 48, Color.White);
        var toast = toastRoot.AddComponent<ToastMessage>();
        toast.toastMessageGO = toastPill;
        toast.toastMessageText = toastText;
        toast.keepClearOf = overEndPanels.GetComponentsInChildren<NetworkErrorPanel>(true).Select(p => p.panelGO.RectTransform!).ToArray();
        toastPill.SetActive(false);
    }

    /// <summary>The level label, the confetti, the coin flight: the canvas's own components.</summary>
    private static void AttachCanvasDisplays(SceneObject canvasGo, StatusBar bar, SceneObject confetti, SceneObject banner)
    {
        var canvasManager = canvasGo.AddComponent<CanvasManager>();
        canvasManager.levelText = bar.Level;
        canvasManager.confetti = confetti;
        canvasManager.moneyArea = bar.Money;
        canvasManager.bannerArea = banner.RectTransform!;
        canvasManager.confettiOnGameWin = true;

        var coins = canvasGo.AddComponent<MoneyParticle>();
        coins.currencyParticles = new[] { new CurrencyParticleStruct { currenyType = CurrencyType.Gold, particlePrefab = GameContent.CoinTemplate } };
        coins.coinCarrierPrefab = GameContent.CoinCarrierTemplate;
    }

    /// <summary>
    /// The money pill's coin, which spins about its upright axis: a face that narrows as it turns,
    /// in front of a rim that does not turn, so the coin seen edge-on is its rim, never nothing.
    /// </summary>
    private static Image BuildSpinningCoin(Transform pill)
    {
        const float size = 84f;
        var at = new Vector2(56f, 0f); // the centre, 14 units in from the pill's round end
        var rim = UIKit.Rect(pill, "CoinRim", new Vector2(0f, 0.5f), at, new Vector2(size * 0.2f, size * 0.9f));
        rim.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(rim, Palette.CoinShade, size * 0.1f, false);
        var face = UIKit.Rect(pill, "CoinIcon", new Vector2(0f, 0.5f), at, new Vector2(size, size));
        face.RectTransform!.Pivot = new Vector2(0.5f, 0.5f); // it spins about its centre
        var image = UIKit.Panel(face, Color.White, 0f, false);
        image.Sprite = SpriteArt.CoinFace;
        return image;
    }

    /// <summary>The "connection lost" panel, under the toast so the retry's toast shows over it.</summary>
    private static void BuildNetworkPanel(Transform parent)
    {
        NetworkPanels.Add<NetworkErrorPanel>(UIKit.Fill(parent, "NetworkErrorPanel"), NetworkPanels.Game);
    }

    private static void BuildUpgradeCard(SceneObject holder, string title, LocalizedTextKey titleKey, IconKind icon, UpgradeButton upgrade, int index)
    {
        var card = UIKit.Fill(holder.Transform, "Card");
        var img = UIKit.Panel(card, Palette.Panel, 40f);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = img;
        upgrade.buttonSprite = card.Transform;
        upgrade.upgradeType = (UpgradeType)index;
        var (curve, maxLevel, maxPrice) = GameContent.PriceCurve((UpgradeType)index);
        upgrade.priceCurve = curve;
        upgrade.maxLevel = maxLevel;
        upgrade.maxPrice = maxPrice;
        var ct = card.Transform;
        UIKit.Circle(ct, "IconBack", new Vector2(0.5f, 1f), new Vector2(0f, -22f), 104f, Palette.Accent);
        UIKit.Icon(ct, "Icon", icon, new Vector2(0.5f, 1f), new Vector2(0f, -36f), 76f, Color.White);
        LocalizedText.Attach(UIKit.Label(ct, "Title", title, new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(220f, 50f), 40, Palette.Ink), titleKey);
        upgrade.levelText = UIKit.Label(ct, "LevelText", "Lv. 1", new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(220f, 44f), 34, Palette.Gear, TextAnchor.MiddleCenter, false);
        var max = UIKit.Label(ct, "MaxText", "MAX", new Vector2(0.5f, 1f), new Vector2(0f, -168f), new Vector2(220f, 44f), 40, Palette.Bad);
        LocalizedText.Attach(max, LocalizedTextKey.MAX_TEXT);
        max.SceneObject.SetActive(false);
        upgrade.maxText = max;

        var price = UIKit.Rect(ct, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(210f, 76f));
        UIKit.Panel(price, Palette.Good, 38f, false);
        UIKit.Icon(price.Transform, "Coin", IconKind.Coin, new Vector2(0f, 0.5f), new Vector2(8f, 0f), 54f, Palette.Coin);
        upgrade.priceText = UIKit.Label(price.Transform, "PriceText", "0", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140f, 64f), 44, Color.White, TextAnchor.MiddleRight);
        upgrade.priceTransform = price;

        // The ad side: "FREE" (or that no ad is ready yet) over the price it stands in for.
        var ad = UIKit.Rect(ct, "Ad", new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(210f, 90f));
        var adBack = UIKit.Panel(ad, Palette.Accent, 38f, false);
        UIKit.Icon(ad.Transform, "Video", IconKind.Video, new Vector2(0f, 1f), new Vector2(12f, -4f), 44f, Color.White);
        var offer = UIKit.Label(ad.Transform, "Free", UpgradeCardAdOffer.FREE_TEXT, new Vector2(1f, 1f), new Vector2(-14f, -2f), new Vector2(140f, 48f), 40, Color.White, TextAnchor.MiddleRight);
        offer.ResizeTextMinSize = 20;
        var adPrice = UIKit.Label(ad.Transform, "AdPrice", "0", new Vector2(1f, 0f), new Vector2(-14f, 2f), new Vector2(140f, 38f), 32, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleRight);
        UIKit.Icon(ad.Transform, "AdCoin", IconKind.Coin, new Vector2(0f, 0f), new Vector2(30f, 5f), 30f, Palette.Coin);
        var adOffer = ad.AddComponent<UpgradeCardAdOffer>();
        adOffer.upgrade = upgrade;
        adOffer.offerText = offer;
        adOffer.priceText = adPrice;
        adOffer.background = adBack;
        adOffer.readyColor = Palette.Accent;
        adOffer.waitingColor = CoffeeBreakScreens.Muted;
        upgrade.adIcon = ad;
        ad.SetActive(false);
    }

    /// <summary>The end panel's title and button caption read the active language.</summary>
    private static void Localize(SceneObject panel, LocalizedTextKey title, LocalizedTextKey caption)
    {
        foreach (var label in panel.GetComponentsInChildren<Text>(true))
        {
            if (label.SceneObject.Name is "Title" or "Caption")
            {
                LocalizedText.Attach(label, label.SceneObject.Name == "Title" ? title : caption);
            }
        }
    }

    private static SceneObject BuildEndPanel(Transform parent, string name, string title, Color color, string caption, GameEndButtonType type, out Button button)
    {
        var panel = UIKit.Fill(parent, name);
        UIKit.Panel(panel, new Color(0.08f, 0.1f, 0.18f, 0.55f), 0f, true);
        var safe = SafeArea(panel.Transform);
        var card = UIKit.Rect(safe.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(860f, 700f));
        UIKit.Panel(card, Palette.Panel, 60f);
        var ribbon = UIKit.Rect(card.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(760f, 170f));
        UIKit.Panel(ribbon, color, 50f, false);
        UIKit.Label(ribbon.Transform, "Title", title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 130f), 76, Color.White);
        UIKit.Icon(card.Transform, "Badge", type == GameEndButtonType.NextButton ? IconKind.Star : IconKind.Cross, new Vector2(0.5f, 0.5f), new Vector2(0f, 115f), 150f, color);

        // What the level paid: the coin sign and the amount, while the coins fly to the counter.
        var payout = UIKit.Rect(card.Transform, "Payout", new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(380f, 110f));
        payout.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        UIKit.Panel(payout, Palette.PanelShade, 55f, false);
        UIKit.Icon(payout.Transform, "Coin", IconKind.Coin, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 80f, Palette.Coin);
        var amount = UIKit.Label(payout.Transform, "Amount", "+0", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(250f, 90f), 64, Color.White, TextAnchor.MiddleRight);
        payout.AddComponent<GameEndPayout>().amountText = amount;
        button = UIKit.Button(card.Transform, caption + "Button", caption, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(480f, 150f), color, 72);
        button.SceneObject.AddComponent<GameEndButtonController>().type = type;
        button.SceneObject.AddComponent<SubmitTarget>();
        panel.SetActive(false);
        return panel;
    }

    private sealed class Built
    {
        public Handles? Handles;
    }
}
