namespace Game.Framework;

/// <summary>
/// Gives a decorative object an endless idle motion: a back-and-forth slide, a spin, a pendulum
/// swing, a tilt or a pulse. The motion starts when the component first runs, after a fixed or a
/// random delay, and runs in the fixed step on real time, so it keeps going while the game is paused.
/// Every tween carries this component as its id, so <see cref="KillTweens"/> finds them all.
/// </summary>
public sealed class TweenController : Behaviour
{
    public MovementType type = MovementType.Circular;
    public Ease ease = Ease.Linear;
    public float tweenTime = 1f;
    public bool randomDelay;
    public float delay;
    public Vector2 randomDelayLimits = Vector2.Zero;
    public float rotationSpeed = 30f;
    public Vector3 scale = Vector3.One;
    public RotationAxis rotationAxis = RotationAxis.Y;
    public MovementDirection movementDirection = MovementDirection.Right;
    public float movementRange;
    public bool symmetrical;
    public float maxDegree = 45f;

    [NonSerialized]
    private bool started;

    /// <summary>A fixed delay instead of a random one; it counts only before the component first runs.</summary>
    public void SetDelayTime(float delayTime)
    {
        randomDelay = false;
        delay = delayTime;
    }

    /// <summary>Stops every motion of this component where it stands.</summary>
    public void KillTweens() => Tweens.Kill(this);

    protected override void Start() => SetMovement();

    private void SetMovement()
    {
        if (started)
        {
            return;
        }

        started = true;
        if (randomDelay)
        {
            delay = RandomSource.Range(randomDelayLimits.X, randomDelayLimits.Y);
        }

        switch (type)
        {
            case MovementType.BasicMovement:
                Slide();
                break;
            case MovementType.Circular:
                Endless(Transform.TweenLocalRotate(Axis(rotationAxis) * rotationSpeed, tweenTime, RotateMode.FastBeyond360).SetRelative(), LoopType.Incremental);
                break;
            case MovementType.Oscillation:
                Swing();
                break;
            case MovementType.Slice:
                Endless(Transform.TweenLocalRotate(Axis(rotationAxis) * maxDegree, tweenTime).SetEase(ease, 1f), LoopType.Yoyo);
                break;
            case MovementType.Scale:
                Endless(Transform.TweenScale(scale, tweenTime), LoopType.Yoyo);
                break;
        }
    }

    private void Slide()
    {
        var d = Direction(movementDirection);
        if (symmetrical)
        {
            Transform.Position -= d * movementRange;
        }

        Endless(Transform.TweenLocalMove(d * (movementRange * 2f), tweenTime).SetRelative(), LoopType.Yoyo);
    }

    // The first half-swing runs with the package's defaults (game time, default easing); the endless
    // swing after it runs like every other kind.
    private void Swing()
    {
        var axis = Axis(rotationAxis);
        Transform.TweenLocalRotate(axis * maxDegree, tweenTime / 2f)
            .SetDelay(delay)
            .SetId(this)
            .OnComplete(() =>
            {
                if (this)
                {
                    Endless(Transform.TweenLocalRotate(axis * -maxDegree, tweenTime).SetEase(ease), LoopType.Yoyo, withDelay: false);
                }
            });
    }

    private Tween Endless(Tween tween, LoopType loops, bool withDelay = true)
    {
        if (type != MovementType.Slice)
        {
            tween.SetEase(ease);
        }

        tween.SetLoops(-1, loops).SetUpdate(UpdateType.Fixed, true).SetId(this);
        return withDelay ? tween.SetDelay(delay) : tween;
    }

    public static Vector3 Direction(MovementDirection direction) => direction switch
    {
        MovementDirection.Up => Vector3.UnitY,
        MovementDirection.Down => -Vector3.UnitY,
        MovementDirection.Right => Vector3.UnitX,
        MovementDirection.Left => -Vector3.UnitX,
        MovementDirection.Forth => Vector3.UnitZ,
        MovementDirection.Back => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    public static Vector3 Axis(RotationAxis axis) => axis switch
    {
        RotationAxis.X => Vector3.UnitX,
        RotationAxis.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
