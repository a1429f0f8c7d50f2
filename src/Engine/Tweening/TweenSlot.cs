using System.Numerics;
using Engine.Curves;

namespace Engine.Tweening;

/// <summary>
/// The state of one tween, kept by value in the runner's chunked store so that updating many
/// tweens walks memory in order and allocates nothing. Rarely used parts live in <see cref="TweenExtra"/>.
/// </summary>
internal struct TweenSlot
{
    public int Generation;
    public SlotFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;
    public UpdateType Update;
    public RotateMode RotateMode;

    /// <summary>Axes a move or anchor tween writes (1 = x, 2 = y, 4 = z).</summary>
    public byte Axes;

    /// <summary>Which update list holds the tween (0 = waiting to be placed).</summary>
    public byte List;

    public float Duration;

    /// <summary>Seconds into the current loop; negative while the start delay runs.</summary>
    public float LoopTime;
    public float Delay;
    public float Overshoot;
    public int Loops;
    public int LoopIndex;

    /// <summary>Start value (set when the tween starts).</summary>
    public Vector4 From;

    /// <summary>The end value until the tween starts, then the change from start to end.</summary>
    public Vector4 Change;

    /// <summary>The setter delegate of a value tween, or the transform a transform tween moves.</summary>
    public object? Setter;
    public object? Getter;

    /// <summary>The object whose destruction ends the tween silently.</summary>
    public EngineObject? Life;
    public object? Target;
    public object? Id;
    public TweenExtra? Extra;
}

internal struct SequenceEntry
{
    public float Start;
    public float Length;
    public int Index;
    public int Generation;
    public Action? Callback;
}

/// <summary>Callbacks and the data of the less common tween kinds; pooled by the runner.</summary>
internal sealed class TweenExtra
{
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnStepComplete;
    public Action? OnComplete;
    public Action? OnKill;
    public AnimationCurve? Curve;

    /// <summary>Shake offsets, or the path's control points.</summary>
    public Vector3[]? Points;

    /// <summary>Cumulative path length at each sample.</summary>
    public float[]? Lengths;
    public int Resolution;
    public float JumpHeight;
    public int Jumps;
    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;

    public List<SequenceEntry>? Children;
    public float LastAppendStart;
    public float SequencePrevTime;
    public int SequenceLoop;

    public void Clear()
    {
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Curve = null;
        Points = null;
        Lengths = null;
        Resolution = 0;
        JumpHeight = 0f;
        Jumps = 0;
        Strength = default;
        Vibrato = 0;
        Randomness = 0f;
        FadeOut = false;
        Children?.Clear();
        LastAppendStart = 0f;
        SequencePrevTime = -1f;
        SequenceLoop = -1;
    }
}
