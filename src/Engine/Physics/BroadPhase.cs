namespace Engine.Physics;

/// <summary>
/// Finds pairs of overlapping boxes with a hashed uniform grid: every box is entered in the cells it
/// covers, the entries are sorted by cell, and only boxes sharing a cell are compared. Boxes that
/// cover very many cells (the ground) are kept aside and compared with everything. All buffers are
/// kept between steps, so a steady scene allocates nothing.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerBox = 64;
    private const int IndexBits = 21;
    private const long IndexMask = (1L << IndexBits) - 1;

    private long[] _entries = new long[256];
    private readonly List<int> _large = new();
    private readonly HashSet<long> _seen = new();
    private bool[] _isLarge = new bool[256];

    /// <summary>Cell edge length in world units.</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>
    /// Adds to <paramref name="pairs"/> every pair (i &lt; j) whose boxes overlap and where at least one
    /// of the two has <paramref name="active"/> set.
    /// </summary>
    public void FindPairs(ReadOnlySpan<Bounds> boxes, ReadOnlySpan<bool> active, List<(int A, int B)> pairs)
    {
        pairs.Clear();
        _seen.Clear();
        _large.Clear();
        if (_isLarge.Length < boxes.Length)
        {
            _isLarge = new bool[Math.Max(boxes.Length, _isLarge.Length * 2)];
        }

        Array.Clear(_isLarge, 0, boxes.Length);
        int count = 0;
        float inv = 1f / MathF.Max(1e-3f, CellSize);
        for (int i = 0; i < boxes.Length; i++)
        {
            var min = boxes[i].Min * inv;
            var max = boxes[i].Max * inv;
            int x0 = FloorToInt(min.X), y0 = FloorToInt(min.Y), z0 = FloorToInt(min.Z);
            int x1 = FloorToInt(max.X), y1 = FloorToInt(max.Y), z1 = FloorToInt(max.Z);
            double cellsCovered = ((double)x1 - x0 + 1) * ((double)y1 - y0 + 1) * ((double)z1 - z0 + 1);
            if (cellsCovered > MaxCellsPerBox || !float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z))
            {
                _large.Add(i);
                _isLarge[i] = true;
                continue;
            }

            int cells = (int)cellsCovered;

            if (count + cells > _entries.Length)
            {
                Array.Resize(ref _entries, Math.Max(_entries.Length * 2, count + cells));
            }

            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        uint h = unchecked(((uint)x * 73856093u) ^ ((uint)y * 19349663u) ^ ((uint)z * 83492791u));
                        _entries[count++] = ((long)h << IndexBits) | (uint)i;
                    }
                }
            }
        }

        Array.Sort(_entries, 0, count);
        int runStart = 0;
        while (runStart < count)
        {
            long cell = _entries[runStart] >> IndexBits;
            int runEnd = runStart + 1;
            while (runEnd < count && (_entries[runEnd] >> IndexBits) == cell)
            {
                runEnd++;
            }

            for (int p = runStart; p < runEnd; p++)
            {
                int a = (int)(_entries[p] & IndexMask);
                for (int q = p + 1; q < runEnd; q++)
                {
                    int b = (int)(_entries[q] & IndexMask);
                    TryAdd(a, b, boxes, active, pairs);
                }
            }

            runStart = runEnd;
        }

        for (int k = 0; k < _large.Count; k++)
        {
            int a = _large[k];
            for (int b = 0; b < boxes.Length; b++)
            {
                // Two large boxes meet once, from the lower index.
                if (b != a && (!_isLarge[b] || b > a))
                {
                    TryAdd(a, b, boxes, active, pairs);
                }
            }
        }
    }

    private void TryAdd(int a, int b, ReadOnlySpan<Bounds> boxes, ReadOnlySpan<bool> active, List<(int A, int B)> pairs)
    {
        if (a == b || (!active[a] && !active[b]) || !boxes[a].Intersects(boxes[b]))
        {
            return;
        }

        if (a > b)
        {
            (a, b) = (b, a);
        }

        if (_seen.Add(((long)a << 32) | (uint)b))
        {
            pairs.Add((a, b));
        }
    }

    private static int FloorToInt(float v) => v >= int.MaxValue ? int.MaxValue / 2 : v <= int.MinValue ? int.MinValue / 2 : (int)MathF.Floor(v);
}
