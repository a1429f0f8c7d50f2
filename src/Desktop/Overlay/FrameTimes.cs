namespace Desktop.Overlay;

/// <summary>The last frames' update, render and whole-frame milliseconds, in a fixed ring (nothing grows).</summary>
public sealed class FrameTimes
{
    public const int Capacity = 120;

    private readonly float[] _update = new float[Capacity];
    private readonly float[] _render = new float[Capacity];
    private readonly float[] _frame = new float[Capacity];
    private int _next;

    /// <summary>Frames held (up to <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    public void Add(double updateMs, double renderMs, double frameMs)
    {
        _update[_next] = (float)updateMs;
        _render[_next] = (float)renderMs;
        _frame[_next] = (float)frameMs;
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Count + 1, Capacity);
    }

    /// <summary>The i-th held frame, oldest first.</summary>
    public (float Update, float Render, float Frame) this[int i]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(i);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, Count);
            int at = (_next - Count + i + Capacity) % Capacity;
            return (_update[at], _render[at], _frame[at]);
        }
    }

    /// <summary>Means over the held frames (zeros when none).</summary>
    public (float Update, float Render, float Frame) Mean()
    {
        if (Count == 0)
        {
            return default;
        }

        float u = 0, r = 0, f = 0;
        for (int i = 0; i < Count; i++)
        {
            var (fu, fr, ff) = this[i];
            u += fu;
            r += fr;
            f += ff;
        }

        return (u / Count, r / Count, f / Count);
    }
}
