using Engine.Physics;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>
/// The spinning gear on the player: builds its ring of slots, collects bullets into it, sends full
/// rings to the stack, and applies the stored upgrade levels at level start.
/// </summary>
public sealed class Magazine : Singleton<Magazine>
{
    public const float SpinDegreesPerStep = 2f;

    public BulletSlotManager? currentBulletSlotManager;
    public GearType currentGearType;
    public SphereCollider? sphereColl;
    public PlayerMovementController? playerMovementController;
    public MagazineSaveSystem? saveSystem;

    public BulletSlotManager? CurrentBulletSlotManager
    {
        get => currentBulletSlotManager;
        set => currentBulletSlotManager = value;
    }

    public MagazineSaveSystem SaveSystem => saveSystem ? saveSystem! : (saveSystem = GetComponentInChildren<MagazineSaveSystem>(true)!);

    public void InitGame()
    {
        sphereColl = GetComponentInChildren<SphereCollider>(true);
        playerMovementController = GetComponentInChildren<PlayerMovementController>(true);
        saveSystem = GetComponentInChildren<MagazineSaveSystem>(true);
        ActionManager.OnGunPhase += OnGunPhase;
        var controller = KorvaneManagers.Instance.LevelManager?.activeLevelController;
        if (controller)
        {
            Transform.Position = controller!.GetPlayerPoint().Position;
        }
    }

    public void InitSize(int level)
    {
        SetGearSizeLevel(level);
        CameraMovement.Instance?.SetOffsetAccordingToSize(level);

        // The size the player can buy next: its rings are made with the level, so the purchase
        // takes them from the pool instead of building them before the start.
        if (level < (int)GearType.Gear9)
        {
            var prefabs = KorvaneManagers.Instance.PrefabManager!;
            var next = (GearType)(level + 1);
            prefabs.PrewarmBulletSlotManagers(next, RingsTheLevelCanUse(prefabs, next));
        }
    }

    public void InitSpeed(int level) => SetSpeed(level);

    public void InitTime(int level) => TimeController.Instance?.IncreaseTheTime(level);

    /// <summary>
    /// Replaces the delegate instead of adding to it; the gun calls it for each shot, so level 3
    /// multiplies attack by 1.3.
    /// </summary>
    public void InitDamage(int level) => ActionManager.DamageLevel = () => level;

    public void SetGearSizeLevel(int level)
    {
        currentGearType = (GearType)level;
        var prefabs = KorvaneManagers.Instance.PrefabManager!;
        if (currentBulletSlotManager)
        {
            // The ring goes back to the pool; the bullets in it are lost, as with a destroyed ring.
            prefabs.ReleaseBulletSlotManager(currentBulletSlotManager!);
            currentBulletSlotManager = null;
        }

        prefabs.PrewarmBulletSlotManagers(currentGearType, RingsTheLevelCanUse(prefabs, currentGearType));
        CreateNewSlotManager();
    }

    /// <summary>
    /// The rings of a size an attempt of this level can make: one for every ring's worth of the
    /// loose bullets (the last one partly filled), and the empty one left on the magazine.
    /// </summary>
    private static int RingsTheLevelCanUse(PrefabManager prefabs, GearType size)
    {
        var template = prefabs.GetGearPrefab(size).GetComponent<BulletSlotManager>();
        int capacity = template ? Math.Max(1, template!.slotsParent.ChildCount) : 1;
        var level = KorvaneManagers.Instance.LevelManager?.activeLevelController;
        int loose = level ? CountLooseBullets(level!.Transform) : 0;
        return ((loose + capacity - 1) / capacity) + 1;
    }

    private static int CountLooseBullets(Transform t)
    {
        int count = t.SceneObject.GetComponent<Bullet>() is { isCollected: false } ? 1 : 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            count += CountLooseBullets(t.GetChild(i));
        }

        return count;
    }

    public void SetSpeed(int speed) => playerMovementController?.SetSpeed(speed);

    public void SetAttackPower(int attackLevel)
    {
    }

    /// <summary>Bullets picked up in this scene (read by the autoplay report).</summary>
    public int CollectedCount { get; private set; }

    public void CollectBullet(Bullet bullet)
    {
        CollectedCount++;
        if (currentBulletSlotManager)
        {
            currentBulletSlotManager!.PlaceBullet(bullet);
        }
    }

    public void CreateNewSlotManager()
    {
        var prefabs = KorvaneManagers.Instance.PrefabManager!;
        // Overwriting the reference is fine after a send: the old ring has already been unparented
        // and added to the stack.
        currentBulletSlotManager = prefabs.GetBulletSlotManager(currentGearType, Transform.Position, Quaternion.Identity, Transform);
        currentBulletSlotManager.Init(this);
        if (sphereColl)
        {
            // Pick-up reach follows the ring's size.
            sphereColl!.Radius = currentBulletSlotManager.colliderRadius;
        }
    }

    protected override void FixedUpdate()
    {
        if (currentBulletSlotManager)
        {
            // Only the ring being filled spins, one turn per 180 fixed steps; stacked rings are no
            // longer referenced here.
            currentBulletSlotManager!.Transform.Rotate(Vector3.UnitY, SpinDegreesPerStep, Space.Self);
        }
    }

    private void OnGunPhase()
    {
        if (currentBulletSlotManager)
        {
            // A partly filled ring is sent too, while an empty one returns early and stays on the
            // player.
            currentBulletSlotManager!.SendTheBulletSlot();
        }
    }
}
