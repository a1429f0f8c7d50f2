using Engine.Rendering;
using Engine.Tweening;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// The boss: created with a health sized from the level's bullets, walks toward the player in the
/// gun phase, shakes at every hit, dies below 1 health (the level is won), and pays money for the
/// damage it took whether the level is won or failed.
/// </summary>
public sealed class Enemy : Behaviour
{
    public const float WalkSeconds = 20f;
    public const float PayoutLevelFactor = 0.45f;
    public const float PayoutScale = 5f;

    /// <summary>The scale payouts use: <see cref="PayoutScale"/>; a test changes it to see a changed payout caught by a replay.</summary>
    internal static float PayoutScaleInUse { get; set; } = PayoutScale;

    public EnemyController? enemyController;
    public HealthBarController? healthBarController;
    public float maxHealth;
    public TextMesh levelText = null!;
    public Transform shootPoint = null!;
    public float currentHealth;
    public int enemyLevel;
    public GunController? gunController;
    public bool isDead;

    [NonSerialized]
    public Tween shakeTween;

    public Vector3 initialPos;

    [NonSerialized]
    public Tween moveTween;

    public Animator animator = null!;
    public Transform enemyMesh = null!;

    [NonSerialized]
    private bool isPaid;

    // The shake's end (completed or killed), made once for every hit's shake.
    [NonSerialized]
    private Action? returnToRest;

    /// <summary>The amount the payout credited when its coins arrive (read by the autoplay report).</summary>
    public int LastPayout { get; private set; }

    public void Init(EnemyController controller, int level, float health)
    {
        enemyController = controller;
        gunController = GunController.Instance;
        healthBarController = GetComponentInChildren<HealthBarController>(true);
        enemyLevel = level;
        maxHealth = health;
        levelText.Text = LanguageInitializer.LevelText(level);
        currentHealth = maxHealth;
        healthBarController?.SetHealth(maxHealth, currentHealth);
        GameManager.Instance.GameFail += OnGameFail;
        initialPos = Transform.Position;
        returnToRest ??= ReturnToRest;

        // The shots fly as children of the shoot point: room for as many as can be on their way.
        shootPoint.EnsureChildCapacity(16);
        ActionManager.OnGunPhase += () =>
        {
            if (this)
            {
                moveTween = enemyMesh.TweenLocalMove(Vector3.Zero, WalkSeconds).SetEase(Ease.Linear);
            }
        };
    }

    public void GetDamage(float damage)
    {
        if (isDead)
        {
            return;
        }

        currentHealth -= damage;
        healthBarController?.SetHealth(maxHealth, currentHealth);
        shakeTween.Kill();
        shakeTween = Transform.TweenShakePosition(0.13f, 0.3f, 10, 90f, snapping: false, fadeOut: true)
            .OnComplete(returnToRest ??= ReturnToRest)
            .OnKill(returnToRest);
        if (currentHealth < 1f)
        {
            Die();
        }
    }

    private void ReturnToRest()
    {
        if (this)
        {
            Transform.Position = initialPos;
        }

        shakeTween = default;
    }

    private void Die()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        enemyController?.SetCurrentEnemy(null);
        animator.SetBool("isDead", true);
        GetMoney();
        moveTween.Kill();
        var gm = GameManager.Instance;
        if (gm.ExecuteGame)
        {
            gm.GameWin?.Invoke();
        }
    }

    private void OnGameFail()
    {
        if (!this)
        {
            return;
        }

        GetMoney();
        animator.SetBool("isIdle", true);
        moveTween.Kill();
    }

    public Transform GetShootPoint() => shootPoint;

    public float GetTotalHit() => maxHealth - currentHealth;

    /// <summary>
    /// damage taken × (1 + 0.45 × level) × 5, cut toward zero, flown to the money counter. An attempt
    /// pays once: after a fail or a death, a later death or fail pays nothing more.
    /// </summary>
    public void GetMoney()
    {
        if (isPaid)
        {
            return;
        }

        isPaid = true;
        float damage = maxHealth - currentHealth;
        int amount = (int)(damage * (1f + (PayoutLevelFactor * enemyLevel)) * PayoutScaleInUse);
        LastPayout = amount;
        MoneyParticle.Instance?.StartCurrencyFly(CurrencyType.Gold, amount, shootPoint.Position, 100f, true, null);
    }
}
