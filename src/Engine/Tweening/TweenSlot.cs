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

    /// <summary>Where the buffers of the runner that made this extra are kept between shakes and paths.</summary>
    public TweenBuffers Buffers = null!;

    /// <summary>Room for <paramref name="count"/> points, keeping none of the old ones (a buffer a shake or path had before, when one is big enough).</summary>
    public Span<Vector3> PointsFor(int count)
    {
        if (Points.Length < count)
        {
            Buffers.Give(Points);
            Points = Buffers.TakePoints(count);
        }

        PointCount = count;
        return Points.AsSpan(0, count);
    }

    public Span<float> LengthsFor(int count)
    {
        if (Lengths.Length < count)
        {
            Buffers.Give(Lengths);
            Lengths = Buffers.TakeLengths(count);
        }

        LengthCount = count;
        return Lengths.AsSpan(0, count);
    }

    /// <summary>Hands the point and length buffers back to the runner's store (the extra goes back to its pool, perhaps for another kind).</summary>
    public void GiveBuffers()
    {
        Buffers.Give(Points);
        Buffers.Give(Lengths);
        Points = Array.Empty<Vector3>();
        Lengths = Array.Empty<float>();
        PointCount = 0;
        LengthCount = 0;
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

/// <summary>
/// The point and length buffers of shakes and paths, kept by the runner while no tween uses them:
/// a shake or path takes the first one big enough, so steady play (a shake per hit, a path per
/// coin) makes no arrays, whichever pooled extra it gets.
/// </summary>
internal sealed class TweenBuffers
{
    private readonly List<Vector3[]> _points = new();
    private readonly List<float[]> _lengths = new();

    public Vector3[] TakePoints(int count) => Take(_points, count);

    public float[] TakeLengths(int count) => Take(_lengths, count);

    public void Give(Vector3[] points)
    {
        if (points.Length > 0)
        {
            _points.Add(points);
        }
    }

    public void Give(float[] lengths)
    {
        if (lengths.Length > 0)
        {
            _lengths.Add(lengths);
        }
    }

    private static T[] Take<T>(List<T[]> kept, int count)
    {
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            if (kept[i].Length >= count)
            {
                var found = kept[i];
                kept.RemoveAt(i);
                return found;
            }
        }

        // Whole powers of two, so buffers of close sizes serve each other.
        return new T[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, count))];
    }
}
