namespace Engine.Physics;

/// <summary>
/// Finds pairs of overlapping boxes with a hashed uniform grid: every box is entered in the cells it
/// covers, the entries are chained in a hash table by cell, and only boxes sharing a cell are compared. A pair is
/// reported only from the first cell the two boxes share, so no pair comes out twice. Boxes that
/// cover very many cells (the ground) are kept aside and compared with everything. All buffers are
/// kept between steps, so a steady scene allocates nothing.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerBox = 64;
    private const int CoordBits = 21;
    private const int CoordLimit = 1 << (CoordBits - 1);

    private int[] _owners = new int[256];
    private long[] _cells = new long[256];
    private int[] _next = new int[256];
    private int[] _heads = new int[512];
    private (int X, int Y, int Z)[] _minCell = new (int, int, int)[256];
    private bool[] _isLarge = new bool[256];
    private readonly List<int> _large = new();

    /// <summary>Cell edge length in world units.</summary>
    public float CellSize { get; set; } = 2f;

    /// <summary>
    /// Fills <paramref name="pairs"/> with every pair (i &lt; j) whose boxes overlap and where at least
    /// one of the two has <paramref name="active"/> set.
    /// </summary>
    public void FindPairs(ReadOnlySpan<Bounds> boxes, ReadOnlySpan<bool> active, List<(int A, int B)> pairs)
    {
        pairs.Clear();
        _large.Clear();
        int n = boxes.Length;
        if (_isLarge.Length < n)
        {
            _isLarge = new bool[Math.Max(n, _isLarge.Length * 2)];
            _minCell = new (int, int, int)[_isLarge.Length];
        }

        int count = 0;
        float inv = 1f / MathF.Max(1e-3f, CellSize);
        for (int i = 0; i < n; i++)
        {
            var min = boxes[i].Min * inv;
            var max = boxes[i].Max * inv;
            _isLarge[i] = false;
            if (!InRange(min.X) || !InRange(min.Y) || !InRange(min.Z) || !InRange(max.X) || !InRange(max.Y) || !InRange(max.Z))
            {
                MarkLarge(i);
                continue;
            }

            int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y), z0 = (int)MathF.Floor(min.Z);
            int x1 = (int)MathF.Floor(max.X), y1 = (int)MathF.Floor(max.Y), z1 = (int)MathF.Floor(max.Z);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxCellsPerBox)
            {
                MarkLarge(i);
                continue;
            }

            _minCell[i] = (x0, y0, z0);
            if (count + cells > _owners.Length)
            {
                int size = Math.Max(_owners.Length * 2, count + (int)cells);
                Array.Resize(ref _owners, size);
                Array.Resize(ref _cells, size);
            }

            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    for (int z = z0; z <= z1; z++)
                    {
                        _owners[count] = i;
                        _cells[count] = Pack(x, y, z);
                        count++;
                    }
                }
            }
        }

        // Chain the entries by cell hash; each entry then meets the earlier entries of its bucket once.
        int tableSize = 16;
        while (tableSize < count * 2)
        {
            tableSize <<= 1;
        }

        if (_heads.Length < tableSize)
        {
            _heads = new int[tableSize];
        }

        if (_next.Length < count)
        {
            _next = new int[Math.Max(count, _next.Length * 2)];
        }

        int mask = tableSize - 1;
        Array.Fill(_heads, -1, 0, tableSize);
        for (int e = 0; e < count; e++)
        {
            int bucket = (int)(Mix(_cells[e]) & (uint)mask);
            _next[e] = _heads[bucket];
            _heads[bucket] = e;
        }

        for (int e = 0; e < count; e++)
        {
            long cell = _cells[e];
            int a = _owners[e];
            for (int f = _next[e]; f >= 0; f = _next[f])
            {
                if (_cells[f] != cell)
                {
                    continue;
                }

                int b = _owners[f];
                if (a == b || (!active[a] && !active[b]) || !boxes[a].Intersects(boxes[b]))
                {
                    continue;
                }

                var ma = _minCell[a];
                var mb = _minCell[b];
                if (Pack(Math.Max(ma.X, mb.X), Math.Max(ma.Y, mb.Y), Math.Max(ma.Z, mb.Z)) == cell)
                {
                    pairs.Add(a < b ? (a, b) : (b, a));
                }
            }
        }

        for (int k = 0; k < _large.Count; k++)
        {
            int a = _large[k];
            for (int b = 0; b < n; b++)
            {
                // Two large boxes meet once, from the lower index.
                if (b == a || (_isLarge[b] && b < a) || (!active[a] && !active[b]) || !boxes[a].Intersects(boxes[b]))
                {
                    continue;
                }

                pairs.Add(a < b ? (a, b) : (b, a));
            }
        }
    }

    private void MarkLarge(int i)
    {
        _isLarge[i] = true;
        _large.Add(i);
    }

    private static ulong Mix(long cell)
    {
        ulong h = unchecked((ulong)cell * 0x9E3779B97F4A7C15UL);
        return h >> 32;
    }

    private static bool InRange(float v) => v > -CoordLimit && v < CoordLimit - 1;

    private static long Pack(int x, int y, int z)
        => ((long)(x + CoordLimit) << (2 * CoordBits)) | ((long)(y + CoordLimit) << CoordBits) | (long)(z + CoordLimit);
}
