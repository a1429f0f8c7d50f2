using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor = 0,
    Depth = 1,
    Nothing = 2,
}

/// <summary>
/// A camera: perspective (vertical field of view) or orthographic (half height), looking along its
/// +Z axis. Screen points are device pixels from the lower left (x, y) with z the distance in front
/// of the camera; viewport points are fractions of the camera's rectangle. The renderer draws with
/// exactly these projections, so conversions and rays match what is on screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [NonSerialized]
    private static readonly List<Camera> Live = new();

    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the screen the camera draws to, as fractions (x, y, width, height).</summary>
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live)
            {
                if (c.CompareTag(MainCameraTag) && c.IsActiveAndEnabled)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Every enabled camera in draw order.</summary>
    public static List<Camera> AllCameras
    {
        get
        {
            var list = Live.Where(c => c.IsActiveAndEnabled).ToList();
            list.Sort((a, b) => a.Depth.CompareTo(b.Depth));
            return list;
        }
    }

    /// <summary>Fills <paramref name="into"/> with every enabled camera in draw order, without allocating.</summary>
    public static int GetAllCameras(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var c in Live)
        {
            if (c.IsActiveAndEnabled)
            {
                into.Add(c);
            }
        }

        // Insertion sort: few cameras, and stable for equal depths.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }

        return into.Count;
    }

    internal override void EngineSetLive(bool live)
    {
        if (live)
        {
            if (!Live.Contains(this))
            {
                Live.Add(this);
            }
        }
        else
        {
            Live.Remove(this);
        }
    }

    internal override void EngineDestroy() => Live.Remove(this);

    /// <summary>Forgets every camera (a world reset leaves none live).</summary>
    internal static void ClearAll() => Live.Clear();

    public Rect PixelRect => new(ViewportRect.X * Screen.Width, ViewportRect.Y * Screen.Height, ViewportRect.Width * Screen.Width, ViewportRect.Height * Screen.Height);

    public float PixelWidth => PixelRect.Width;

    public float PixelHeight => PixelRect.Height;

    public float Aspect => PixelHeight > 0 ? PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space (camera at the origin looking along +Z, scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to the point in camera space (used for inverse conversions).</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>Half extents of the view at distance 1 (perspective) or of the view (orthographic).</summary>
    private Vector2 HalfExtents()
    {
        if (Orthographic)
        {
            return new Vector2(OrthographicSize * Aspect, OrthographicSize);
        }

        float t = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector2(t * Aspect, t);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCameraMatrix);
        var h = HalfExtents();
        Vector2 ndc = Orthographic ? new Vector2(p.X / h.X, p.Y / h.Y) : new Vector2(p.X / (p.Z * h.X), p.Y / (p.Z * h.Y));
        return new Vector3((ndc.X * 0.5f) + 0.5f, (ndc.Y * 0.5f) + 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + (v.X * r.Width), r.Y + (v.Y * r.Height), v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3((s.X - r.X) / r.Width, (s.Y - r.Y) / r.Height, s.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var h = HalfExtents();
        var ndc = new Vector2((v.X - 0.5f) * 2f, (v.Y - 0.5f) * 2f);
        var p = Orthographic ? new Vector3(ndc.X * h.X, ndc.Y * h.Y, v.Z) : new Vector3(ndc.X * h.X * v.Z, ndc.Y * h.Y * v.Z, v.Z);
        return Vector3.Transform(p, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 v)
    {
        var near = ViewportToWorldPoint(new Vector3(v.X, v.Y, NearClipPlane));
        if (Orthographic)
        {
            return new Ray(near, Transform.Forward);
        }

        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, NearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>
    /// A left-handed projection to clip space (x, y in [-1, 1], depth in [0, 1], row-vector
    /// convention) that matches the conversions above; renderers use it with <see cref="WorldToCameraMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var h = HalfExtents();
            float n = NearClipPlane, f = FarClipPlane;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / h.X, 0, 0, 0,
                    0, 1f / h.Y, 0, 0,
                    0, 0, 1f / (f - n), 0,
                    0, 0, -n / (f - n), 1);
            }

            return new Matrix4x4(
                1f / h.X, 0, 0, 0,
                0, 1f / h.Y, 0, 0,
                0, 0, f / (f - n), 1,
                0, 0, -n * f / (f - n), 0);
        }
    }
}
