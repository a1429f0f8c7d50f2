using System.Numerics;
using Engine.Curves;

namespace Engine.Tweening;

/// <summary>
/// The state of one tween, kept by value in the runner's chunked store so that handles find it and
/// nothing is allocated per tween. Running tweens step in the lanes (<see cref="TweenLane"/>);
/// rarely used parts live in <see cref="TweenExtra"/>.
/// </summary>
internal struct TweenSlot
{
    /// <summary>The setter delegate of a value tween, or the transform a transform tween moves.</summary>
    public object? Setter;

    /// <summary>The object whose destruction ends the tween silently.</summary>
    public EngineObject? Life;
    public int Generation;

    /// <summary>Seconds into the current loop; negative while the start delay runs.</summary>
    public float LoopTime;
    public float Duration;
    public int LoopIndex;
    public float Overshoot;
    public SlotFlags Flags;
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;
    public UpdateType Update;

    /// <summary>Which update list holds the tween (0 = waiting to be placed).</summary>
    public byte List;

    /// <summary>Axes (bits 0-2) and rotate mode (bits 3-4), in one byte to keep the slot at 64 bytes.</summary>
    public byte Packed;
    public int Loops;

    /// <summary>
    /// The lane that runs the tween (its id), 0 when the general step does, -1 while it waits to join
    /// one at the end of the pass. While in a lane, the running state lives there, not in this slot.
    /// </summary>
    public int Lane;
    public int LanePos;

    /// <summary>The start value, set when the tween starts. A float tween keeps its change in Y and its latest value in Z.</summary>
    public Vector4 From;

    /// <summary>Axes a move or anchor tween writes (1 = x, 2 = y, 4 = z).</summary>
    public byte Axes
    {
        readonly get => (byte)(Packed & 7);
        set => Packed = (byte)((Packed & ~7) | (value & 7));
    }

    public RotateMode RotateMode
    {
        readonly get => (RotateMode)((Packed >> 3) & 3);
        set => Packed = (byte)((Packed & 7) | ((int)value << 3));
    }
}

/// <summary>The parts of a tween the inline float update never reads, kept apart to keep slots small.</summary>
internal struct TweenCold
{
    public object? Getter;
    public object? Target;
    public object? Id;
    public TweenExtra? Extra;

    /// <summary>The end value until the tween starts, then the change from start to end (float tweens keep theirs in the slot).</summary>
    public Vector4 Change;
    public float Delay;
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

    /// <summary>Shake offsets, or the path's control points (the first <see cref="PointCount"/>); the buffer is kept when the extra is pooled.</summary>
    public Vector3[] Points = Array.Empty<Vector3>();
    public int PointCount;

    /// <summary>Cumulative path length at each sample (the first <see cref="LengthCount"/>); kept like <see cref="Points"/>.</summary>
    public float[] Lengths = Array.Empty<float>();
    public int LengthCount;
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

    /// <summary>Room for <paramref name="count"/> points, keeping none of the old ones; grows the buffer only when it is too small.</summary>
    public Span<Vector3> PointsFor(int count)
    {
        if (Points.Length < count)
        {
            Points = new Vector3[Math.Max(count, Points.Length * 2)];
        }

        PointCount = count;
        return Points.AsSpan(0, count);
    }

    public Span<float> LengthsFor(int count)
    {
        if (Lengths.Length < count)
        {
            Lengths = new float[Math.Max(count, Lengths.Length * 2)];
        }

        LengthCount = count;
        return Lengths.AsSpan(0, count);
    }

    public void Clear()
    {
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Curve = null;
        PointCount = 0;
        LengthCount = 0;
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
