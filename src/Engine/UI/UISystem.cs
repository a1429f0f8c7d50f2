using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI's per-world engine system: lays out every canvas once a frame before drawing (and on
/// demand), maps UI rectangles to the screen, finds what the pointer is over and builds the draw list
/// for the renderer. Only canvases at the top of a hierarchy are roots; a canvas deeper down is laid
/// out and drawn as part of its root.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    private static readonly Comparison<Canvas> BackToFront = CompareCanvases;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private int _layoutFrame = -1;
    private int _layoutVersion = -1;

    public static UISystem Instance => World.Current.GetSystem<UISystem>();

    /// <summary>Runs late in the phase, after tweens and other systems have moved things.</summary>
    public int Order => 1000;

    public void OnPhase(FramePhase phase)
    {
        if (phase == FramePhase.AfterLateUpdate)
        {
            UpdateLayout();
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Live root canvases, back to front (the last one is on top).</summary>
    public IReadOnlyList<Canvas> SortedCanvases
    {
        get
        {
            Sort();
            return _sorted;
        }
    }

    /// <summary>The canvas at the top of this transform's hierarchy, or null when there is none.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        var root = t.Root;
        var c = root.SceneObject.GetComponent<Canvas>();
        return c is not null && c ? c : null;
    }

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>
    /// Writes the local position of the rectangles under every live root canvas. A canvas follows
    /// its camera and screen every time; a canvas that has just come to life places every rectangle
    /// under it; after that only the rectangles whose layout values, parent or hand-set place changed
    /// are placed again (with what is under them when their size or pivot changed): every other
    /// rectangle would be placed where it already is.
    /// </summary>
    public void UpdateLayout()
    {
        Sort();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            LayoutCanvas(canvas);
            if (canvas.LayOutAll && canvas.Transform is RectTransform rt)
            {
                canvas.LayOutAll = false;
                rt.PlaceState = 0;
                LayoutChildren(rt, rt.SizeDelta);
            }
        }

        PlaceChanged();

        _layoutFrame = Time.FrameCount;
        _layoutVersion = RectTransform.AnyLayoutVersion;
    }

    /// <summary>
    /// Lays out again when a frame has passed or a rectangle's layout values changed since the last
    /// pass; other changes within a frame (re-parenting, a moved camera) need <see cref="UpdateLayout"/>.
    /// </summary>
    private void EnsureLayout()
    {
        if (_layoutFrame != Time.FrameCount || _layoutVersion != RectTransform.AnyLayoutVersion)
        {
            UpdateLayout();
        }
    }

    private static void LayoutCanvas(Canvas canvas)
    {
        if (canvas.Transform is not RectTransform rt)
        {
            return;
        }

        var px = canvas.PixelRect;
        float sf = canvas.ScaleFactor;
        if (sf <= 0f)
        {
            sf = 1f;
        }

        var size = px.Size / sf;
        if (rt.AnchorMin != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
        }

        if (rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMax = Vector2.Zero;
        }

        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }

        var pivot = rt.Pivot;
        Vector3 pos;
        Quaternion rot;
        float scale;
        if (canvas.UsesCamera)
        {
            var cam = canvas.WorldCamera!;
            float d = canvas.PlaneDistance;
            float visibleHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * d * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float worldPerPixel = px.Height > 0 ? visibleHeight / px.Height : 1f;
            var ct = cam.Transform;
            rot = ct.Rotation;
            pos = ct.Position + (ct.Forward * d)
                + (ct.Right * ((pivot.X - 0.5f) * px.Width * worldPerPixel))
                + (ct.Up * ((pivot.Y - 0.5f) * px.Height * worldPerPixel));
            scale = worldPerPixel * sf;
        }
        else
        {
            pos = new Vector3(px.X + (pivot.X * px.Width), px.Y + (pivot.Y * px.Height), 0f);
            rot = Quaternion.Identity;
            scale = sf;
        }

        if (rt.LocalPosition != pos)
        {
            rt.SetLayoutPosition(pos);
        }

        if (rt.LocalRotation != rot)
        {
            rt.LocalRotation = rot;
        }

        var s3 = new Vector3(scale);
        if (rt.LocalScale != s3)
        {
            rt.LocalScale = s3;
        }
    }

    // The rectangles marked since the last pass, each placed in its parent as the whole pass would place it.
    private void PlaceChanged()
    {
        var marked = RectTransform.ToPlace;
        for (int i = 0; i < marked.Count; i++)
        {
            var rt = marked[i];

            // Placed already, by the pass of a rectangle above it marked earlier (or the whole canvas's).
            if (rt.PlaceState == 0)
            {
                continue;
            }

            bool withChildren = rt.PlaceState == 2;
            rt.PlaceState = 0;
            if (rt.IsDestroyed || RootCanvasOf(rt) is not { } canvas || !_sorted.Contains(canvas))
            {
                continue;
            }

            if (rt.Parent is not RectTransform parent)
            {
                // The canvas's own rectangle: LayoutCanvas placed it; what is under it follows its size.
                if (withChildren && ReferenceEquals(rt, canvas.Transform))
                {
                    LayoutChildren(rt, rt.SizeDelta);
                }

                continue;
            }

            if (!IsLaidOutUnder(parent, canvas))
            {
                continue;
            }

            var parentSize = parent.SizeFor(parent.ParentSize());
            var lp = rt.ComputeLocalPosition(parentSize, parent.Pivot);
            if (rt.LocalPosition != lp)
            {
                rt.SetLayoutPosition(lp);
            }

            if (withChildren)
            {
                LayoutChildren(rt, rt.SizeFor(parentSize));
            }
        }

        marked.Clear();
    }

    // The pass reaches a rectangle only through rectangles from the canvas down.
    private static bool IsLaidOutUnder(RectTransform rt, Canvas canvas)
    {
        Transform? t = rt;
        while (t is RectTransform)
        {
            if (ReferenceEquals(t, canvas.Transform))
            {
                return true;
            }

            t = t.Parent;
        }

        return false;
    }

    private static void LayoutChildren(RectTransform parent, Vector2 parentSize)
    {
        var children = parent.ChildList;
        var parentPivot = parent.Pivot;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child)
            {
                continue;
            }

            var lp = child.ComputeLocalPosition(parentSize, parentPivot);
            if (child.LocalPosition != lp)
            {
                child.SetLayoutPosition(lp);
            }

            // Placed now: its own mark, if it has one, is left with nothing to do.
            child.PlaceState = 0;
            LayoutChildren(child, child.SizeFor(parentSize));
        }
    }

    // ---- screen mapping ----------------------------------------------------------------------

    /// <summary>Where a world point lies on the screen for UI under <paramref name="canvas"/> (pixels from the lower left).</summary>
    public static Vector2 WorldToScreen(Canvas? canvas, Vector3 world)
    {
        var cam = canvas?.DrawCamera;
        if (cam is not null)
        {
            var s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>The axis-aligned screen rectangle (pixels, lower-left origin) that an element covers.</summary>
    public Rect GetScreenRect(RectTransform rt)
    {
        EnsureLayout();
        var canvas = RootCanvasOf(rt);
        var r = rt.LocalRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = WorldToScreen(canvas, rt.TransformPoint(new Vector3(r.XMin, r.YMin, 0)));
        corners[1] = WorldToScreen(canvas, rt.TransformPoint(new Vector3(r.XMax, r.YMin, 0)));
        corners[2] = WorldToScreen(canvas, rt.TransformPoint(new Vector3(r.XMax, r.YMax, 0)));
        corners[3] = WorldToScreen(canvas, rt.TransformPoint(new Vector3(r.XMin, r.YMax, 0)));
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The world point on <paramref name="canvas"/>'s plane that shows at a screen point. For an
    /// overlay canvas this is the screen point itself (z 0).
    /// </summary>
    public Vector3 ScreenToCanvasWorldPoint(Canvas canvas, Vector2 screen)
    {
        EnsureLayout();
        RectTransformUtility.ScreenPointToWorldPointInRectangle(canvas.RectTransform, screen, canvas.DrawCamera, out var world);
        return world;
    }

    /// <summary>
    /// Places a world point, as <paramref name="worldCamera"/> (the main camera when null) sees it, on
    /// the canvas: the returned world point lies on the canvas plane at the same screen position.
    /// </summary>
    public Vector3 WorldToCanvasPoint(Vector3 world, Canvas canvas, Camera? worldCamera = null)
    {
        var cam = worldCamera ?? Camera.Main;
        var screen = cam is not null ? cam.WorldToScreenPoint(world) : world;
        return ScreenToCanvasWorldPoint(canvas, new Vector2(screen.X, screen.Y));
    }

    // ---- hit testing -------------------------------------------------------------------------

    /// <summary>The topmost graphic under a screen point that catches the pointer, or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        EnsureLayout();
        Sort();
        for (int i = _sorted.Count - 1; i >= 0; i--)
        {
            var canvas = _sorted[i];
            if (canvas.Transform is not RectTransform rt)
            {
                continue;
            }

            var ray = RayFor(canvas, screen);
            var hit = RaycastNode(rt, rt.SizeDelta, ray, blocks: true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static Ray RayFor(Canvas canvas, Vector2 screen)
    {
        var cam = canvas.DrawCamera;
        return cam is not null ? cam.ScreenPointToRay(screen) : new Ray(new Vector3(screen, -1e6f), Vector3.UnitZ);
    }

    private static Graphic? RaycastNode(RectTransform rt, Vector2 size, in Ray ray, bool blocks)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return null;
        }

        // One pass for the group and the mask: this runs for every active node under the pointer, every frame.
        var comps = so.Components;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g)
            {
                if (g.Enabled)
                {
                    blocks = g.BlocksRaycasts && (blocks || g.IgnoreParentGroups);
                }
            }
            else if (c is RectMask2D m && m.Enabled)
            {
                masks = true;
            }
        }

        var rect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        bool? inside = null;
        if (masks)
        {
            inside = HitsRect(rt, rect, ray);
            if (inside == false)
            {
                return null;
            }
        }

        var children = rt.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is RectTransform child)
            {
                var hit = RaycastNode(child, child.SizeFor(size), ray, blocks);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        if (!blocks)
        {
            return null;
        }

        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && gr.Enabled && gr.RaycastTarget)
            {
                inside ??= HitsRect(rt, rect, ray);
                if (inside == true)
                {
                    return gr;
                }
            }
        }

        return null;
    }

    private static bool HasComponent<T>(SceneObject so) where T : Behaviour
    {
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T b && b.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HitsRect(RectTransform rt, Rect localRect, in Ray ray)
    {
        if (!RectTransformUtility.IntersectPlane(rt, ray, out var world))
        {
            return false;
        }

        var local = rt.InverseTransformPoint(world);
        return localRect.Contains(new Vector2(local.X, local.Y));
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="list"/> (cleared first) with every visible graphic of every live root
    /// canvas, back to front: camera canvases by camera depth, then overlay canvases; within that by
    /// sorting order, then hierarchy order (parents behind children, later siblings on top).
    /// </summary>
    public void BuildDrawList(UIDrawList list)
    {
        list.Clear();
        EnsureLayout();
        Sort();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (canvas.Transform is RectTransform rt)
            {
                var ctx = new UIEmitContext { Alpha = 1f, Camera = canvas.DrawCamera, SortingOrder = canvas.SortingOrder };
                EmitNode(list, rt, rt.SizeDelta, canvas, ctx);
            }
        }
    }

    private static void EmitNode(UIDrawList list, RectTransform rt, Vector2 size, Canvas canvas, UIEmitContext ctx)
    {
        var so = rt.SceneObject;
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                ctx.Alpha = g.IgnoreParentGroups ? g.Alpha : ctx.Alpha * g.Alpha;
            }
        }

        ctx.LocalRect = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        var origin = WorldToScreen(canvas, rt.TransformPoint(Vector3.Zero));
        const float unit = 100f;
        ctx.Origin = origin;
        ctx.AxisX = (WorldToScreen(canvas, rt.TransformPoint(new Vector3(unit, 0, 0))) - origin) / unit;
        ctx.AxisY = (WorldToScreen(canvas, rt.TransformPoint(new Vector3(0, unit, 0))) - origin) / unit;

        if (ctx.Alpha > 0f)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.Enabled)
                {
                    EmitShadows(list, gr, comps, ctx);
                    gr.Emit(list, ctx);
                }
            }
        }

        if (HasComponent<RectMask2D>(so))
        {
            var bounds = ctx.ScreenBounds(ctx.LocalRect);
            ctx.Clip = ctx.HasClip ? Intersect(ctx.Clip, bounds) : bounds;
            ctx.HasClip = true;
        }

        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                EmitNode(list, child, child.SizeFor(size), canvas, ctx);
            }
        }
    }

    private static void EmitShadows(UIDrawList list, Graphic gr, IReadOnlyList<Component> comps, in UIEmitContext ctx)
    {
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow shadow || !shadow.Enabled)
            {
                continue;
            }

            var copy = ctx;
            copy.ColorOverride = shadow.EffectColor;
            copy.HasColorOverride = true;
            for (int k = 0; k < shadow.CopyCount; k++)
            {
                var d = shadow.Offset(k);
                copy.Origin = ctx.Origin + (ctx.AxisX * d.X) + (ctx.AxisY * d.Y);
                gr.Emit(list, copy);
            }
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // ---- ordering ----------------------------------------------------------------------------

    private void Sort()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.Transform.Parent is null)
            {
                _sorted.Add(c);
            }
        }

        _sorted.Sort(BackToFront);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        var ca = a.DrawCamera;
        var cb = b.DrawCamera;
        int layer = (ca is null ? 1 : 0).CompareTo(cb is null ? 1 : 0);
        if (layer != 0)
        {
            return layer;
        }

        if (ca is not null && cb is not null)
        {
            int depth = ca.Depth.CompareTo(cb.Depth);
            if (depth != 0)
            {
                return depth;
            }
        }

        int order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.LiveOrder.CompareTo(b.LiveOrder);
    }
}

/// <summary>How one element maps to the screen while the draw list is built.</summary>
internal struct UIEmitContext
{
    /// <summary>The element's rectangle in its own units, origin at its pivot.</summary>
    public Rect LocalRect;

    /// <summary>Screen position of the element's local origin and of one local unit along x and y.</summary>
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;

    public float Alpha;
    public bool HasClip;
    public Rect Clip;
    public Camera? Camera;
    public int SortingOrder;

    /// <summary>Set while drawing a shadow: every command takes this colour (its alpha times the graphic's).</summary>
    public bool HasColorOverride;
    public Color ColorOverride;

    /// <summary>Screen pixels per local unit, vertically (font sizes and radii scale by it).</summary>
    public readonly float PixelsPerUnit => AxisY.Length();

    public readonly Vector2 ToScreen(Vector2 local) => Origin + (AxisX * local.X) + (AxisY * local.Y);

    /// <summary>A command for a local rectangle: its unrotated screen rectangle and rotation, clip, camera and alpha.</summary>
    public readonly UIDrawCommand Command(UIDrawKind kind, Rect local, Color color)
    {
        var centre = ToScreen(local.Center);
        float w = local.Width * AxisX.Length();
        float h = local.Height * AxisY.Length();
        float rotation = MathF.Atan2(AxisX.Y, AxisX.X) * MathUtil.Rad2Deg;
        if (MathF.Abs(rotation) < 1e-4f)
        {
            rotation = 0f;
        }

        if (HasColorOverride)
        {
            color = ColorOverride.WithAlpha(ColorOverride.A * color.A);
        }

        color.A *= Alpha;
        return new UIDrawCommand
        {
            Kind = kind,
            Rect = new Rect(centre.X - (w / 2f), centre.Y - (h / 2f), w, h),
            Rotation = rotation,
            Color = color,
            FillAmount = 1f,
            Uv = new Rect(0, 0, 1, 1),
            HasClip = HasClip,
            Clip = Clip,
            Camera = Camera,
            SortingOrder = SortingOrder,
        };
    }

    /// <summary>The axis-aligned screen bounds of a local rectangle.</summary>
    public readonly Rect ScreenBounds(Rect local)
    {
        var a = ToScreen(local.Min);
        var b = ToScreen(new Vector2(local.XMax, local.YMin));
        var c = ToScreen(local.Max);
        var d = ToScreen(new Vector2(local.XMin, local.YMax));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
