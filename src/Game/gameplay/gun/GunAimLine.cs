namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>
/// The gun's aim line: from the muzzle to the boss's shoot point during the gun phase. It grows in
/// when the gun phase begins, breathes while the gun waits, and shrinks away when the level ends.
/// </summary>
public sealed class GunAimLine : Behaviour
{
    public const float Width = 0.3f;
    public const float EndWidth = 0.08f;
    public const float GrowSeconds = 0.35f;
    public const float BreatheSeconds = 0.6f;

    public LineRenderer line = null!;
    public Transform firePoint = null!;

    [NonSerialized]
    private Transform? target;

    // The line's widths and what follows each resize, made once for every gun phase and level end.
    [NonSerialized]
    private LineWidths? widths;

    [NonSerialized]
    private Action? breathe;

    [NonSerialized]
    private Action? hidden;

    protected override void Start()
    {
        widths = new LineWidths(line);
        breathe = () =>
        {
            if (this && line.Enabled)
            {
                widths.Resize(Width * 0.55f, EndWidth * 0.6f, BreatheSeconds, Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        };
        hidden = () =>
        {
            if (this)
            {
                line.Enabled = false;
            }
        };
        line.StartWidth = 0f;
        line.EndWidth = 0f;
        line.Enabled = false;
        ActionManager.OnGunPhase += Show;
        var gm = GameManager.Instance;
        gm.GameWin += Hide;
        gm.GameFail += Hide;
    }

    private void Show()
    {
        if (!this)
        {
            return;
        }

        target = EnemyController.Instance?.GetCurrentEnemy()?.GetShootPoint();
        if (target is null)
        {
            return;
        }

        Place();
        line.Enabled = true;
        Tweens.Kill(line);
        (widths ??= new LineWidths(line)).Resize(Width, EndWidth, GrowSeconds, Ease.OutBack).OnComplete(breathe);
    }

    private void Hide()
    {
        if (!this || !line.Enabled)
        {
            return;
        }

        Tweens.Kill(line);
        (widths ??= new LineWidths(line)).Resize(0f, 0f, 0.2f, Ease.InQuad).OnComplete(hidden);
    }

    protected override void LateUpdate()
    {
        if (line.Enabled)
        {
            Place();
        }
    }

    private void Place()
    {
        if (target && firePoint)
        {
            line.SetPosition(0, firePoint.Position);
            line.SetPosition(1, target!.Position);
        }
    }
}
