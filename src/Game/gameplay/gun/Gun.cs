using System.Collections;
using Engine.Tweening;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// Loads the top ring of the stack, fires its bullets one by one (each shot turns the ring by one
/// slot), drops the empty ring and loads the next, while the pointer is held. A ring larger than
/// the first one is shrunk to its size as it is loaded: standing on edge on the gun, a big ring
/// would rise into the view of the boss as it walks up.
/// </summary>
public sealed class Gun : Behaviour
{
    public const float FireRate = 0.1f;
    public const float ReloadTime = 0.2f;
    public const float DropImpulse = 20f;

    /// <summary>The pick-up radius of the largest ring the gun carries at its own size (the first ring's).</summary>
    public const float RingFitRadius = 1.6f;

    public EnemyController? enemyController;
    public PrefabManager? prefabManager;
    public AudioManager? audioManager;
    public Transform gunMesh = null!;
    public Transform firePoint = null!;
    public Transform slotsPoint = null!;
    public Transform gunBottomPart = null!;
    public AmmoStackController? ammoStackController;
    public BulletSlotManager? currentBulletSlotManager;

    [NonSerialized]
    private RoutineHandle shootingCr;

    // The gun's shooting run, reused from press to press, and the routine it drives while it does.
    [NonSerialized]
    private ShootingRun? run;

    [NonSerialized]
    private RoutineHandle runHandle;

    // Made once: the lever's return, and the barrel's return to where it rested before the shot.
    [NonSerialized]
    private Action? leverBack;

    [NonSerialized]
    private Action? recoilBack;

    [NonSerialized]
    private float recoilRestZ;

    [NonSerialized]
    private float recoilReturnSeconds;

    [NonSerialized]
    private readonly WaitForSeconds fireWait = new(FireRate);

    [NonSerialized]
    private readonly WaitForSeconds reloadWait = new(ReloadTime);

    // Shots sent and not yet arrived; a spent stack fails the level only once none is left.
    [NonSerialized]
    private readonly List<ShootableBullet> inFlight = new(16);

    private static readonly Predicate<ShootableBullet> Landed = static s => !s.InFlight;

    /// <summary>Shots fired in this scene (read by the autoplay report).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Whether a fired bullet is still on its way to the enemy.</summary>
    public bool HasBulletsInFlight
    {
        get
        {
            inFlight.RemoveAll(Landed);
            return inFlight.Count > 0;
        }
    }

    protected override void Start()
    {
        enemyController = EnemyController.Instance;
        prefabManager = KorvaneManagers.Instance.PrefabManager;
        audioManager = KorvaneManagers.Instance.AudioManager;
        leverBack = LeverBack;
        recoilBack = RecoilBack;
        run = new ShootingRun(this);
    }

    private void LeverBack() => gunBottomPart.TweenLocalRotate(new Vector3(-90f, 0f, 0f), 0.2f);

    private void RecoilBack() => gunMesh.TweenLocalMoveZ(recoilRestZ, recoilReturnSeconds);

    public void StartShooting()
    {
        ammoStackController = GunController.Instance?.GetAmmoStackController();
        if (run is not null && runHandle.IsRunning)
        {
            // Started again while the first run still goes on: a run of its own, as it always had.
            var another = new ShootingRun(this);
            another.Begin();
            shootingCr = StartRoutine(another);
            return;
        }

        run ??= new ShootingRun(this);
        run.Begin();
        shootingCr = runHandle = StartRoutine(run);
    }

    public void StopShooting()
    {
        if (shootingCr.IsValid)
        {
            StopRoutine(shootingCr);
            shootingCr = default;
        }
    }

    /// <summary>
    /// The shooting routine, one shot per run, each run going straight on to the next (a stop ends
    /// it): with the stack spent it waits for the shots in flight and fails the level if it still
    /// runs; else it waits the fire interval, loads the top ring when it is not on the gun yet (and
    /// waits the reload), fires the ring's last bullet, and when that emptied the ring, takes it off
    /// the stack, throws it away and waits the reload. Written out as steps so that one object
    /// serves every press.
    /// </summary>
    private sealed class ShootingRun(Gun gun) : IEnumerator
    {
        private const int Top = 0;
        private const int AfterFireWait = 1;
        private const int Loaded = 2;
        private const int AfterDrop = 3;
        private const int Spent = 4;
        private const int Ended = 5;

        private int step;
        private List<BulletSlotManager> stack = null!;
        private Enemy? enemy;
        private BulletSlotManager? ring;

        public object? Current { get; private set; }

        public void Begin()
        {
            step = Top;
            enemy = null;
            ring = null;
            Current = null;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (step)
                {
                    case Top:
                        stack = gun.ammoStackController!.StackedBulletSlotManagers;
                        if (stack.Count == 0)
                        {
                            // A bullet still on its way may yet kill the enemy (a shot flies longer than the
                            // reload): the level fails only if the enemy is still alive once the last one has landed.
                            step = Spent;
                            continue;
                        }

                        step = AfterFireWait;
                        Current = gun.fireWait;
                        return true;

                    case AfterFireWait:
                        enemy = gun.enemyController ? gun.enemyController!.GetCurrentEnemy() : null;
                        if (!enemy)
                        {
                            step = Top;
                            continue;
                        }

                        ring = stack[^1];
                        step = Loaded;
                        if (ring != gun.currentBulletSlotManager)
                        {
                            gun.GetSlotsToGun(ring, ReloadTime);
                            Current = gun.reloadWait;
                            return true;
                        }

                        continue;

                    case Loaded:
                        var bullet = ring!.GetLastBullet();
                        float attack = bullet?.GetAttackPower() ?? 0f;
                        int damageLevel = ActionManager.DamageLevel!();
                        gun.Shoot(enemy!, FireRate, (1f + (0.1f * damageLevel)) * attack);
                        if (ring.GetBulletCount() > 0)
                        {
                            step = Top;
                            continue;
                        }

                        stack.Remove(ring);
                        gun.DropEmptySlots(ReloadTime);
                        step = AfterDrop;
                        Current = gun.reloadWait;
                        return true;

                    case AfterDrop:
                        step = Top;
                        continue;

                    case Spent:
                        if (gun.HasBulletsInFlight)
                        {
                            Current = null;
                            return true;
                        }

                        step = Ended;
                        var gm = GameManager.Instance;
                        if (gm.ExecuteGame)
                        {
                            gm.GameFail?.Invoke();
                        }

                        return false;

                    default:
                        return false;
                }
            }
        }

        public void Reset() => Begin();
    }

    public void GetSlotsToGun(BulletSlotManager ring, float reloadTime)
    {
        currentBulletSlotManager = ring;
        ring.Transform.TweenMove(slotsPoint.Position, 0.9f * reloadTime);
        ring.Transform.TweenLocalRotate(slotsPoint.Rotation, 0.8f * reloadTime);
        float radius = ring.GetColliderRadius();
        if (radius > RingFitRadius)
        {
            ring.Transform.TweenScale(ring.Transform.LocalScale * (RingFitRadius / radius), 0.9f * reloadTime);
        }
        gunBottomPart.TweenLocalRotate(new Vector3(-150f, 0f, 0f), 0.2f)
            .OnComplete(leverBack ??= LeverBack);
    }

    public void Shoot(Enemy enemy, float fireRate, float attackPower)
    {
        var shot = ShootableBullet.Spawn(prefabManager!, firePoint.Position);
        shot.GoToTarget(enemy, attackPower);
        inFlight.RemoveAll(Landed);
        inFlight.Add(shot);
        ShotsFired++;
        var source = audioManager?.GetAudio(AudioType.BulletFireSound, false, null, true);
        source?.Play();

        // The return goes to where this shot found the barrel; the next shot comes only after both halves.
        float z = gunMesh.LocalPosition.Z;
        recoilRestZ = z;
        recoilReturnSeconds = 0.3f * fireRate;
        gunMesh.TweenLocalMoveZ(z - 0.5f, 0.4f * fireRate).OnComplete(recoilBack ??= RecoilBack);

        if (currentBulletSlotManager)
        {
            // One slot per shot about the ring's wheel axis. Our rings lie flat (their wheel axis is
            // their local up), so that they spin as a halo on the player and pile flat on the stack.
            float step = 360f / currentBulletSlotManager!.GetRadiusSlotCount();
            currentBulletSlotManager.Transform.TweenLocalRotate(new Vector3(0f, -step, 0f), 0.9f * fireRate, RotateMode.LocalAxisAdd);
        }
    }

    public void DropEmptySlots(float reloadTime)
    {
        // The ring flies on a body with a box its size (BulletSlotManager.ThrowAway).
        if (currentBulletSlotManager)
        {
            TimedCall.After(0.8f * reloadTime, currentBulletSlotManager!.ThrowAwayAction, this);
        }
    }
}
