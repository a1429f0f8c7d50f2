using System.Collections;
using Engine.Physics;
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

    [NonSerialized]
    private readonly WaitForSeconds fireWait = new(FireRate);

    [NonSerialized]
    private readonly WaitForSeconds reloadWait = new(ReloadTime);

    // Shots sent and not yet arrived; a spent stack fails the level only once none is left.
    [NonSerialized]
    private readonly List<ShootableBullet> inFlight = new();

    /// <summary>Shots fired in this scene (read by the autoplay report).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Whether a fired bullet is still on its way to the enemy.</summary>
    public bool HasBulletsInFlight
    {
        get
        {
            inFlight.RemoveAll(static s => !s.InFlight);
            return inFlight.Count > 0;
        }
    }

    protected override void Start()
    {
        enemyController = EnemyController.Instance;
        prefabManager = KorvaneManagers.Instance.PrefabManager;
        audioManager = KorvaneManagers.Instance.AudioManager;
    }

    public void StartShooting()
    {
        ammoStackController = GunController.Instance?.GetAmmoStackController();
        shootingCr = StartRoutine(ShootingRoutine());
    }

    public void StopShooting()
    {
        if (shootingCr.IsValid)
        {
            StopRoutine(shootingCr);
            shootingCr = default;
        }
    }

    private IEnumerator ShootingRoutine()
    {
        var stack = ammoStackController!.StackedBulletSlotManagers;
        if (stack.Count == 0)
        {
            // A bullet still on its way may yet kill the enemy (a shot flies longer than the reload):
            // the level fails only if the enemy is still alive once the last one has landed.
            while (HasBulletsInFlight)
            {
                yield return null;
            }

            var gm = GameManager.Instance;
            if (gm.ExecuteGame)
            {
                gm.GameFail?.Invoke();
            }

            yield break;
        }

        yield return fireWait;
        var enemy = enemyController ? enemyController!.GetCurrentEnemy() : null;
        if (!enemy)
        {
            shootingCr = StartRoutine(ShootingRoutine());
            yield break;
        }

        var ring = stack[^1];
        if (ring != currentBulletSlotManager)
        {
            GetSlotsToGun(ring, ReloadTime);
            yield return reloadWait;
        }

        var bullet = ring.GetLastBullet();
        float attack = bullet?.GetAttackPower() ?? 0f;
        int damageLevel = ActionManager.DamageLevel!();
        Shoot(enemy!, FireRate, (1f + (0.1f * damageLevel)) * attack);

        if (ring.GetBulletCount() > 0)
        {
            shootingCr = StartRoutine(ShootingRoutine());
            yield break;
        }

        stack.Remove(ring);
        DropEmptySlots(ReloadTime);
        yield return reloadWait;
        shootingCr = StartRoutine(ShootingRoutine());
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
            .OnComplete(() => gunBottomPart.TweenLocalRotate(new Vector3(-90f, 0f, 0f), 0.2f));
    }

    public void Shoot(Enemy enemy, float fireRate, float attackPower)
    {
        var shot = ShootableBullet.Spawn(prefabManager!, firePoint.Position);
        shot.GoToTarget(enemy, attackPower);
        inFlight.Add(shot);
        ShotsFired++;
        var source = audioManager?.GetAudio(AudioType.BulletFireSound, false, null, true);
        source?.Play();

        float z = gunMesh.LocalPosition.Z;
        gunMesh.TweenLocalMoveZ(z - 0.5f, 0.4f * fireRate).OnComplete(() => gunMesh.TweenLocalMoveZ(z, 0.3f * fireRate));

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
        var ring = currentBulletSlotManager;
        TimedCall.After(0.8f * reloadTime, () =>
        {
            if (!ring)
            {
                return;
            }

            var body = ring!.SceneObject.GetComponent<RigidBody>() ?? ring.SceneObject.AddComponent<RigidBody>();

            // The thrown ring needs a shape of its own to land on the floor.
            if (ring.SceneObject.GetComponent<Collider>() is null)
            {
                float r = ring.colliderRadius;
                ring.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(2f * r, 0.25f, 2f * r);
            }

            body.AddForce(new Vector3(DropImpulse, 0f, 0f), ForceMode.Impulse);
        }, this);
    }
}
