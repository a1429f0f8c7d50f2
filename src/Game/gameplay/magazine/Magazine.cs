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
    }

    public void InitSpeed(int level) => SetSpeed(level);

    public void InitTime(int level) => TimeController.Instance?.IncreaseTheTime(level);

    public void InitDamage(int level) => ActionManager.DamageLevel = () => level;

    public void SetGearSizeLevel(int level)
    {
        currentGearType = (GearType)level;
        if (currentBulletSlotManager)
        {
            Destroy(currentBulletSlotManager!.SceneObject);
            currentBulletSlotManager = null;
        }

        CreateNewSlotManager();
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
        currentBulletSlotManager = prefabs.GetBulletSlotManager(currentGearType, Transform.Position, Quaternion.Identity, Transform);
        currentBulletSlotManager.Init(this);
        if (sphereColl)
        {
            sphereColl!.Radius = currentBulletSlotManager.colliderRadius;
        }
    }

    protected override void FixedUpdate()
    {
        if (currentBulletSlotManager)
        {
            currentBulletSlotManager!.Transform.Rotate(Vector3.UnitY, SpinDegreesPerStep, Space.Self);
        }
    }

    private void OnGunPhase()
    {
        if (currentBulletSlotManager)
        {
            currentBulletSlotManager!.SendTheBulletSlot();
        }
    }
}
