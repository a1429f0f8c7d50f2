using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A strip through a list of points, turned to face the camera, whose width and colour go from the
/// start values to the end values along its length. Texture u runs 0 to 1 along the whole line and
/// is then scaled and offset by the material's "_MainTex" tiling, so a scale of (length / 5, 1)
/// repeats the texture every 5 units.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2] { Vector3.Zero, Vector3.UnitZ };
    private int _count = 2;

    public LineRenderer()
    {
        ShadowCasting = false;
    }

    /// <summary>True: positions are world points; false: they are in this object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Closes the line back to its first point.</summary>
    public bool Loop { get; set; }

    /// <summary>Bumped when a position changes.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length)
            {
                Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            }

            for (int i = _count; i < n; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = n;
            Version++;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer.SetPosition index {index} is out of bounds (count {_count}).");
            return;
        }

        _positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer.GetPosition index {index} is out of bounds (count {_count}).");
            return Vector3.Zero;
        }

        return _positions[index];
    }

    /// <summary>Sets the first points from the span; does not change <see cref="PositionCount"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        int n = Math.Min(positions.Length, _count);
        positions[..n].CopyTo(_positions);
        Version++;
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Total length through the points, in the space of the points.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++)
            {
                sum += Vector3.Distance(_positions[i - 1], _positions[i]);
            }

            if (Loop && _count > 2)
            {
                sum += Vector3.Distance(_positions[_count - 1], _positions[0]);
            }

            return sum;
        }
    }

    /// <summary>Width at a fraction of the length (0 start, 1 end).</summary>
    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * MathUtil.Clamp01(t));

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>
    /// The camera-facing strip in world space: two vertices per point (left, right), with the
    /// fraction of the length at that point. Returns the number of vertices written (2 per point,
    /// one more point when looping), or 0 when fewer than two points.
    /// </summary>
    public int BuildStrip(Vector3 cameraPosition, Span<Vector3> vertices, Span<float> fractions)
    {
        int points = _count + (Loop && _count > 2 ? 1 : 0);
        if (_count < 2 || vertices.Length < points * 2 || fractions.Length < points)
        {
            return 0;
        }

        float total = 0f;
        var prev = WorldPosition(0);
        for (int i = 1; i < points; i++)
        {
            var p = WorldPosition(i % _count);
            total += Vector3.Distance(prev, p);
            prev = p;
        }

        float walked = 0f;
        var scale = UseWorldSpace ? 1f : Transform.LossyScale.X;
        for (int i = 0; i < points; i++)
        {
            var p = WorldPosition(i % _count);
            var before = WorldPosition(Math.Max(0, i - 1) % _count);
            var after = WorldPosition(Math.Min(points - 1, i + 1) % _count);
            if (i > 0)
            {
                walked += Vector3.Distance(before, p);
            }

            var tangent = after - before;
            if (tangent.LengthSquared() < 1e-12f)
            {
                tangent = Vector3.UnitX;
            }

            var toCamera = cameraPosition - p;
            var side = Vector3.Cross(tangent, toCamera);
            if (side.LengthSquared() < 1e-12f)
            {
                side = Vector3.Cross(tangent, Vector3.UnitY);
                if (side.LengthSquared() < 1e-12f)
                {
                    side = Vector3.UnitX;
                }
            }

            side = Vector3.Normalize(side);
            float t = total > 0 ? walked / total : (float)i / (points - 1);
            float half = WidthAt(t) * 0.5f * scale;
            vertices[i * 2] = p - (side * half);
            vertices[(i * 2) + 1] = p + (side * half);
            fractions[i] = t;
        }

        return points * 2;
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
            {
                return new Bounds(Transform.Position, default);
            }

            var b = new Bounds(WorldPosition(0), default);
            for (int i = 1; i < _count; i++)
            {
                b.Encapsulate(WorldPosition(i));
            }

            float w = MathF.Max(StartWidth, EndWidth);
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}
