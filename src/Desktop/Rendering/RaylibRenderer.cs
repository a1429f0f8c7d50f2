using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Color;
using EngineMaterial = Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws the world with raylib into an offscreen image of the device's size: every enabled camera in
/// depth order into its viewport, opaque meshes, blob shadows, then transparent meshes, particles,
/// lines and 3D text back to front, then the UI draw list and an optional overlay. The window host shows that
/// image scaled into the window. Needs an open raylib window (a GL context).
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int GlFuncAdd = 0x8006;

    // Clip depth from [0, w] (engine projection) to OpenGL's [-w, w].
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private readonly GpuCache _cache = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<Bounds> _grounds = new();
    private readonly DrawItemComparer _opaqueOrder = new(false);
    private readonly DrawItemComparer _backToFront = new(true);
    private readonly TextDrawer _text;
    private readonly UiPainter _ui;
    private Vector3[] _stripVerts = new Vector3[64];
    private float[] _stripFractions = new float[32];
    private RenderTexture2D _target;
    private RenderTexture2D _hires;
    private float _scale = 1f;
    private Shader _surface;
    private Raylib_cs.Material _rlMaterial;
    private Locations _loc;
    private bool _initialized;
    private int _frames;

    // Per camera.
    private Matrix4x4 _viewProj;
    private Vector3 _cameraPos;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;

    private struct Locations
    {
        public int Mvp, Model, Normal, MainST, Color, Emission, LightDir, LightColor, Ambient, CameraPos, Gloss, Metallic, Cutoff, Flags;
    }

    private enum ItemKind
    {
        Mesh,
        Particles,
        Line,
        Text,
    }

    private struct DrawItem
    {
        public Renderer Renderer;
        public EngineMaterial? Material;
        public int MaterialIndex;
        public int Queue;
        public float Distance;
        public ItemKind Kind;
    }

    private sealed class DrawItemComparer
    {
        private readonly bool _backToFront;

        public DrawItemComparer(bool backToFront) => _backToFront = backToFront;

        public int Compare(in DrawItem a, in DrawItem b)
        {
            int c = a.Queue.CompareTo(b.Queue);
            if (c != 0)
            {
                return c;
            }

            if (_backToFront)
            {
                c = b.Distance.CompareTo(a.Distance);
                return c != 0 ? c : a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            }

            // Opaque: by material to save state changes, then near first for early depth rejection.
            c = (a.Material?.InstanceId ?? 0).CompareTo(b.Material?.InstanceId ?? 0);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }
    }

    public RaylibRenderer()
    {
        _text = new TextDrawer();
        _ui = new UiPainter(_cache);
    }

    /// <summary>The last frame, device-sized (valid after the first <see cref="Render"/>).</summary>
    public RenderTexture2D Target => _target;

    /// <summary>
    /// Pixels drawn per device pixel along each axis (1 to 4) before averaging down: 2 smooths
    /// edges in screenshots and on screens as large as the device.
    /// </summary>
    public int Supersampling { get; set; } = 2;

    /// <summary>
    /// Size of the finished image as a fraction of the device's pixels (the window host sets the
    /// window's scale, so a 540 x 960 window over a 1080 x 1920 device draws half as many pixels per side).
    /// </summary>
    public float OutputScale { get; set; } = 1f;

    /// <summary>Milliseconds the last <see cref="Render"/> took on the CPU.</summary>
    public double LastRenderMilliseconds { get; private set; }

    /// <summary>Extra 2D drawing in device pixels (origin top left, y down, raylib 2D; scaled for supersampling) after the cameras and the UI.</summary>
    public Action<RaylibRenderer>? DrawOverlay { get; set; }

    /// <summary>Path of a TTF for 3D text; the UI's bold face when unset.</summary>
    public string? FontPath
    {
        get => _text.FontPath;
        set => _text.FontPath = value;
    }

    public void Render()
    {
        long start = Stopwatch.GetTimestamp();
        EnsureResources();
        int w = _target.Texture.Width, h = _target.Texture.Height;
        float ss = _scale;

        // Draw at the supersampled size, in device units scaled up; then average down into the target.
        bool averaged = Supersampling > 1;
        var canvas = averaged ? _hires : _target;
        Raylib.BeginTextureMode(canvas);
        var defaultProjection = Rlgl.GetMatrixProjection();
        var defaultModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableDepthMask();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));

        Camera.GetAllCameras(_cameras);
        foreach (var cam in _cameras)
        {
            try
            {
                DrawCamera(cam, ss);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, canvas.Texture.Width, canvas.Texture.Height);
        Rlgl.SetMatrixProjection(defaultProjection);
        Rlgl.SetMatrixModelView(defaultModelView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        ApplyBlend(5, 10, true);
        Rlgl.PushMatrix();
        Rlgl.Scalef(ss, ss, 1f);
        try
        {
            _ui.Paint(ss);
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }

        if (DrawOverlay is { } overlay)
        {
            try
            {
                overlay(this);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Raylib.EndTextureMode();

        if (averaged)
        {
            // Each target pixel samples the corner of its block of source pixels: a box filter.
            Raylib.BeginTextureMode(_target);
            ApplyBlend(1, 0, true);
            var src = new Rectangle(0, 0, _hires.Texture.Width, -_hires.Texture.Height);
            Raylib.DrawTexturePro(_hires.Texture, src, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
        }

        Rlgl.SetBlendMode(BlendMode.Alpha);

        _cache.NextFrame();
        if (++_frames % GpuCache.UnusedFrames == 0)
        {
            _cache.Collect();
        }

        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void EnsureResources()
    {
        if (!_initialized)
        {
            _cache.Init();
            _surface = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
            _loc = new Locations
            {
                Mvp = Raylib.GetShaderLocation(_surface, "uMvp"),
                Model = Raylib.GetShaderLocation(_surface, "uModel"),
                Normal = Raylib.GetShaderLocation(_surface, "uNormal"),
                MainST = Raylib.GetShaderLocation(_surface, "uMainST"),
                Color = Raylib.GetShaderLocation(_surface, "uColor"),
                Emission = Raylib.GetShaderLocation(_surface, "uEmission"),
                LightDir = Raylib.GetShaderLocation(_surface, "uLightDir"),
                LightColor = Raylib.GetShaderLocation(_surface, "uLightColor"),
                Ambient = Raylib.GetShaderLocation(_surface, "uAmbient"),
                CameraPos = Raylib.GetShaderLocation(_surface, "uCameraPos"),
                Gloss = Raylib.GetShaderLocation(_surface, "uGloss"),
                Metallic = Raylib.GetShaderLocation(_surface, "uMetallic"),
                Cutoff = Raylib.GetShaderLocation(_surface, "uCutoff"),
                Flags = Raylib.GetShaderLocation(_surface, "uFlags"),
            };
            _rlMaterial = Raylib.LoadMaterialDefault();
            _rlMaterial.Shader = _surface;
            _initialized = true;
        }

        float output = Math.Clamp(OutputScale, 0.1f, 1f);
        int tw = Math.Max(1, (int)MathF.Round(Screen.Width * output)), th = Math.Max(1, (int)MathF.Round(Screen.Height * output));
        if (_target.Id == 0 || _target.Texture.Width != tw || _target.Texture.Height != th)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        }

        int super = Math.Clamp(Supersampling, 1, 4);
        _scale = output * super;
        int hw = tw * super, hh = th * super;
        if (super > 1 && (_hires.Id == 0 || _hires.Texture.Width != hw || _hires.Texture.Height != hh))
        {
            if (_hires.Id != 0)
            {
                Raylib.UnloadRenderTexture(_hires);
            }

            _hires = Raylib.LoadRenderTexture(hw, hh);
            Raylib.SetTextureFilter(_hires.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
    }

    private void DrawCamera(Camera cam, float ss)
    {
        var r = cam.PixelRect;
        int x0 = (int)MathF.Round(r.X * ss), y0 = (int)MathF.Round(r.Y * ss);
        int vw = (int)MathF.Round(r.Width * ss), vh = (int)MathF.Round(r.Height * ss);
        if (vw <= 0 || vh <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, vw, vh);
        Rlgl.EnableDepthMask();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, vw, vh);
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = cam.BackgroundColor;
                Rlgl.ClearColor(GpuCache.ToByte(bg.R), GpuCache.ToByte(bg.G), GpuCache.ToByte(bg.B), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        Rlgl.DisableScissorTest();

        _viewProj = cam.WorldToCameraMatrix * cam.ProjectionMatrix * DepthToGl;
        var ct = cam.Transform;
        _cameraPos = ct.Position;
        _cameraRight = ct.Right;
        _cameraUp = ct.Up;
        var registry = RenderRegistry.Current;
        var light = registry.MainLight;
        _lightDir = light is not null ? light.Direction : RenderSettings.FallbackLightDirection;
        var lc = light is not null ? light.Color * light.Intensity : new EngineColor(1f, 0.97f, 0.92f, 1f);
        _lightColor = new Vector3(lc.R, lc.G, lc.B);
        var amb = RenderSettings.AmbientLight;
        _ambient = new Vector3(amb.R, amb.G, amb.B);

        // Immediate-mode geometry is built in world space; rlgl multiplies by its projection only.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_viewProj));
        Rlgl.EnableDepthTest();

        CollectItems(registry, cam);
        Sort(CollectionsMarshal.AsSpan(_opaque), _opaqueOrder);
        Sort(CollectionsMarshal.AsSpan(_transparent), _backToFront);

        foreach (var item in _opaque)
        {
            DrawItemNow(item);
        }

        if (light is null || light.Shadows != LightShadows.None)
        {
            DrawBlobShadows(registry, cam);
        }

        foreach (var item in _transparent)
        {
            DrawItemNow(item);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _opaque.Clear();
        _transparent.Clear();
    }

    /// <summary>An in-place quicksort that allocates nothing (the library sorts wrap the comparer each call).</summary>
    private static void Sort(Span<DrawItem> items, DrawItemComparer cmp)
    {
        while (items.Length > 16)
        {
            int mid = items.Length / 2;
            int last = items.Length - 1;
            if (cmp.Compare(items[mid], items[0]) < 0)
            {
                (items[mid], items[0]) = (items[0], items[mid]);
            }

            if (cmp.Compare(items[last], items[0]) < 0)
            {
                (items[last], items[0]) = (items[0], items[last]);
            }

            if (cmp.Compare(items[last], items[mid]) < 0)
            {
                (items[last], items[mid]) = (items[mid], items[last]);
            }

            var pivot = items[mid];
            int i = 0, j = last;
            while (i <= j)
            {
                while (cmp.Compare(items[i], pivot) < 0)
                {
                    i++;
                }

                while (cmp.Compare(items[j], pivot) > 0)
                {
                    j--;
                }

                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            // Recurse into the smaller side, loop on the larger.
            if (j + 1 < items.Length - i)
            {
                Sort(items[..(j + 1)], cmp);
                items = items[i..];
            }
            else
            {
                Sort(items[i..], cmp);
                items = items[..(j + 1)];
            }
        }

        for (int k = 1; k < items.Length; k++)
        {
            var x = items[k];
            int m = k - 1;
            while (m >= 0 && cmp.Compare(items[m], x) > 0)
            {
                items[m + 1] = items[m];
                m--;
            }

            items[m + 1] = x;
        }
    }

    private void CollectItems(RenderRegistry registry, Camera cam)
    {
        var renderers = registry.Renderers;
        var forward = cam.Transform.Forward;
        for (int i = 0; i < renderers.Count; i++)
        {
            var rend = renderers[i];
            if (!rend.IsVisibleTo(cam))
            {
                continue;
            }

            ItemKind kind;
            switch (rend)
            {
                case MeshRenderer mr when mr.Mesh is not null:
                    kind = ItemKind.Mesh;
                    break;
                case ParticleSystemRenderer pr when pr.System is { ParticleCount: > 0 }:
                    kind = ItemKind.Particles;
                    break;
                case LineRenderer lr when lr.PositionCount >= 2:
                    kind = ItemKind.Line;
                    break;
                case TextMesh tm when !string.IsNullOrEmpty(tm.Text):
                    kind = ItemKind.Text;
                    break;
                default:
                    continue;
            }

            float distance = Vector3.Dot(rend.Transform.Position - _cameraPos, forward);
            if (kind == ItemKind.Text)
            {
                Add(new DrawItem { Renderer = rend, Kind = kind, Queue = EngineMaterial.TransparentQueue, Distance = distance });
                continue;
            }

            int count = Math.Max(1, rend.MaterialCount);
            for (int m = 0; m < count; m++)
            {
                var mat = rend.GetSharedMaterial(m);
                int queue = mat?.EffectiveRenderQueue ?? EngineMaterial.GeometryQueue;
                Add(new DrawItem { Renderer = rend, Material = mat, MaterialIndex = m, Kind = kind, Queue = queue, Distance = distance });
            }
        }
    }

    private void Add(in DrawItem item)
    {
        if (item.Queue > 2500)
        {
            _transparent.Add(item);
        }
        else
        {
            _opaque.Add(item);
        }
    }

    private void DrawItemNow(in DrawItem item)
    {
        try
        {
            switch (item.Kind)
            {
                case ItemKind.Mesh:
                    DrawMeshItem((MeshRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case ItemKind.Particles:
                    DrawParticles((ParticleSystemRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case ItemKind.Line:
                    DrawLine((LineRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case ItemKind.Text:
                    DrawText((TextMesh)item.Renderer);
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }
    }

    // ---- material state -------------------------------------------------------------------------

    private struct Surface
    {
        public EngineColor Color;
        public EngineColor Emission;
        public Engine.Rendering.Texture2D? MainTex;
        public Engine.Rendering.Texture2D? EmissionMap;
        public Vector4 MainST;
        public float Gloss;
        public float Metallic;
        public float Cutoff;
        public int Flags;
        public int Src;
        public int Dst;
        public bool ZWrite;
    }

    private static Surface Resolve(EngineMaterial? mat, MaterialPropertyBlock? block)
    {
        var s = new Surface
        {
            Color = EngineColor.White,
            Emission = EngineColor.Black,
            MainST = new Vector4(1, 1, 0, 0),
            Gloss = 0.5f,
            Cutoff = 0.5f,
            Flags = Shaders.FlagLit,
            Src = 1,
            Dst = 0,
            ZWrite = true,
        };
        if (mat is not null)
        {
            s.Color = mat.GetColor("_Color");
            s.Emission = mat.GetColor("_EmissionColor");
            s.MainTex = mat.GetTexture("_MainTex");
            s.EmissionMap = mat.GetTexture("_EmissionMap");
            s.MainST = mat.TextureST("_MainTex");
            s.Gloss = mat.GetFloat("_Glossiness");
            s.Metallic = mat.GetFloat("_Metallic");
            s.Cutoff = mat.GetFloat("_Cutoff");
            s.Src = mat.GetInt("_SrcBlend");
            s.Dst = mat.GetInt("_DstBlend");
            s.ZWrite = mat.GetInt("_ZWrite") != 0;
            s.Flags = (mat.IsLit ? Shaders.FlagLit : 0)
                | (mat.IsKeywordEnabled("_ALPHATEST_ON") ? Shaders.FlagAlphaTest : 0)
                | (mat.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON") ? Shaders.FlagPremultiply : 0);
        }

        if (block is not null)
        {
            if (block.TryGetColor("_Color", out var c))
            {
                s.Color = c;
            }

            if (block.TryGetColor("_EmissionColor", out var e))
            {
                s.Emission = e;
            }

            if (block.TryGetTexture("_MainTex", out var t))
            {
                s.MainTex = t;
            }

            if (block.TryGetFloat("_Glossiness", out var g))
            {
                s.Gloss = g;
            }

            if (block.TryGetFloat("_Metallic", out var m))
            {
                s.Metallic = m;
            }

            if (block.TryGetFloat("_Cutoff", out var cut))
            {
                s.Cutoff = cut;
            }
        }

        return s;
    }

    /// <summary>Engine blend factor numbers to OpenGL.</summary>
    private static int GlBlend(int factor) => factor switch
    {
        0 => 0, // zero
        1 => 1, // one
        2 => 0x0306, // dst colour
        3 => 0x0300, // src colour
        4 => 0x0307, // one minus dst colour
        5 => 0x0302, // src alpha
        6 => 0x0301, // one minus src colour
        7 => 0x0304, // dst alpha
        8 => 0x0305, // one minus dst alpha
        9 => 0x0308, // src alpha saturate
        10 => 0x0303, // one minus src alpha
        _ => 1,
    };

    private static void ApplyBlend(int src, int dst, bool zwrite)
    {
        // Colour blends as asked; alpha always composites "over", so the image stays opaque
        // (screenshots would otherwise come out partly see-through).
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlBlend(src), GlBlend(dst), 1, 0x0303, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (zwrite)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
    }

    private static void SetVec4(Shader sh, int loc, Vector4 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec4);

    private static void SetVec3(Shader sh, int loc, Vector3 v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Vec3);

    private static void SetFloat(Shader sh, int loc, float v) => Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);

    private static Vector4 V4(EngineColor c) => new(c.R, c.G, c.B, c.A);

    // ---- meshes ---------------------------------------------------------------------------------

    private void DrawMeshItem(MeshRenderer mr, EngineMaterial? mat, int index)
    {
        var mesh = mr.Mesh;
        if (mesh is null || !_cache.TryGetMesh(mesh, out var gpu))
        {
            return;
        }

        var s = Resolve(mat, mr.BlockFor(index));
        DrawSurface(gpu, mr.Transform.LocalToWorldMatrix, s, EngineColor.White);
    }

    private void DrawSurface(Raylib_cs.Mesh gpu, Matrix4x4 model, in Surface s, EngineColor tint)
    {
        ApplyBlend(s.Src, s.Dst, s.ZWrite);
        Rlgl.EnableBackfaceCulling();
        var sh = _surface;
        Matrix4x4.Invert(model, out var inv);
        Raylib.SetShaderValueMatrix(sh, _loc.Mvp, model * _viewProj);
        Raylib.SetShaderValueMatrix(sh, _loc.Model, model);
        Raylib.SetShaderValueMatrix(sh, _loc.Normal, Matrix4x4.Transpose(inv));
        SetVec4(sh, _loc.MainST, s.MainST);
        SetVec4(sh, _loc.Color, V4(s.Color * tint));
        SetVec4(sh, _loc.Emission, V4(s.Emission));
        SetVec3(sh, _loc.LightDir, _lightDir);
        SetVec3(sh, _loc.LightColor, _lightColor);
        SetVec3(sh, _loc.Ambient, _ambient);
        SetVec3(sh, _loc.CameraPos, _cameraPos);
        SetFloat(sh, _loc.Gloss, s.Gloss);
        SetFloat(sh, _loc.Metallic, s.Metallic);
        SetFloat(sh, _loc.Cutoff, s.Cutoff);
        Raylib.SetShaderValue(sh, _loc.Flags, s.Flags, ShaderUniformDataType.Int);
        _rlMaterial.Maps[0].Texture = _cache.GetTexture(s.MainTex);
        _rlMaterial.Maps[1].Texture = s.EmissionMap is null ? _cache.White : _cache.GetTexture(s.EmissionMap);
        Raylib.DrawMesh(gpu, _rlMaterial, Matrix4x4.Identity);
    }

    // ---- blob shadows ---------------------------------------------------------------------------

    private void DrawBlobShadows(RenderRegistry registry, Camera cam)
    {
        float maxH = RenderSettings.ShadowMaxHeight;
        float strength = RenderSettings.ShadowStrength;
        var renderers = registry.Renderers;

        // Flat renderers (floors, tiles) receive shadows; everything else that casts gets a blob.
        _grounds.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is MeshRenderer { Mesh: not null } g && g.ReceiveShadows && g.IsVisibleTo(cam) && IsFlat(g.Bounds))
            {
                _grounds.Add(g.Bounds);
            }
        }

        bool begun = false;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer mr || !mr.ShadowCasting || mr.Mesh is null || !mr.IsVisibleTo(cam))
            {
                continue;
            }

            var b = mr.Bounds;
            if (IsFlat(b))
            {
                continue;
            }

            float ground = GroundUnder(b);
            float height = MathF.Max(0f, b.Min.Y - ground);
            if (height > maxH || b.Max.Y <= ground + 0.02f)
            {
                continue;
            }

            var size = b.Size;
            float horizontal = MathF.Max(size.X, size.Z);
            float fade = 1f - (height / maxH);
            float radius = horizontal * 0.62f * (1f + (0.3f * height / maxH));
            byte a = GpuCache.ToByte(strength * fade);
            if (!begun)
            {
                ApplyBlend(5, 10, false);
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetTexture(_cache.Blob.Id);
                begun = true;
            }

            var c = new Vector3(b.Center.X, ground + 0.01f, b.Center.Z);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(0, 0, 12, a);
            Quad(c, new Vector3(radius, 0, 0), new Vector3(0, 0, radius), 0, 0, 1, 1);
            Rlgl.End();
        }

        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
    }

    private static bool IsFlat(in Bounds b)
    {
        var size = b.Size;
        return size.Y < 0.05f * MathF.Max(size.X, size.Z);
    }

    /// <summary>The top of the highest flat renderer under the box, else the scene's ground height.</summary>
    private float GroundUnder(in Bounds b)
    {
        float best = float.NegativeInfinity;
        var c = b.Center;
        foreach (var g in _grounds)
        {
            float top = g.Max.Y;
            if (top <= b.Min.Y + 0.05f && top > best && c.X >= g.Min.X && c.X <= g.Max.X && c.Z >= g.Min.Z && c.Z <= g.Max.Z)
            {
                best = top;
            }
        }

        return float.IsNegativeInfinity(best) ? RenderSettings.ShadowGroundHeight : best;
    }

    /// <summary>A quad centred on <paramref name="c"/> with half axes <paramref name="right"/> and <paramref name="up"/>.</summary>
    private static void Quad(Vector3 c, Vector3 right, Vector3 up, float u0, float v0, float u1, float v1)
    {
        var p0 = c - right - up;
        var p1 = c + right - up;
        var p2 = c + right + up;
        var p3 = c - right + up;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
    }

    // ---- particles ------------------------------------------------------------------------------

    private void DrawParticles(ParticleSystemRenderer pr, EngineMaterial? mat, int index)
    {
        var ps = pr.System!;
        var s = Resolve(mat, pr.BlockFor(index));
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = pr.Transform.LocalToWorldMatrix;
        var parts = ps.Particles;

        if (pr.RenderMode == ParticleRenderMode.Mesh && pr.Mesh is { } pm && _cache.TryGetMesh(pm, out var gpu))
        {
            var tilt = Vector3.Normalize(new Vector3(1f, 0.6f, 0.3f));
            foreach (ref readonly var p in parts)
            {
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float size = ps.CurrentSize(p);
                var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(tilt, p.Rotation * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos);
                var col = ps.CurrentColor(p);
                DrawSurface(gpu, model, s, col);
            }

            return;
        }

        // Quads always blend: an opaque material would show the soft sprite as a square.
        bool opaque = s.Src == 1 && s.Dst == 0;
        ApplyBlend(opaque ? 5 : s.Src, opaque ? 10 : s.Dst, s.ZWrite && !opaque);
        Rlgl.DisableBackfaceCulling();
        var tex = s.MainTex is null ? _cache.Blob : _cache.GetTexture(s.MainTex);
        Rlgl.SetTexture(tex.Id);
        var tint = s.Color;
        var glow = s.Emission;
        int inBatch = 0;
        Rlgl.CheckRenderBatchLimit(Math.Min(parts.Length, 1024) * 4);
        Rlgl.Begin(RlQuads);
        foreach (ref readonly var p in parts)
        {
            if (++inBatch > 1024)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.Begin(RlQuads);
                inBatch = 1;
            }

            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float half = ps.CurrentSize(p) * 0.5f;
            var c = (ps.CurrentColor(p) * tint) + new EngineColor(glow.R, glow.G, glow.B, 0f);
            Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
            Vector3 right, up;
            if (pr.RenderMode == ParticleRenderMode.Horizontal)
            {
                right = Vector3.UnitX;
                up = Vector3.UnitZ;
            }
            else
            {
                right = _cameraRight;
                up = _cameraUp;
            }

            if (p.Rotation != 0f)
            {
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                (right, up) = ((right * cos) + (up * sin), (up * cos) - (right * sin));
            }

            Quad(pos, right * half, up * half, 0, 0, 1, 1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    // ---- lines ----------------------------------------------------------------------------------

    private void DrawLine(LineRenderer lr, EngineMaterial? mat, int index)
    {
        int points = lr.PositionCount + 1;
        if (_stripVerts.Length < points * 2)
        {
            _stripVerts = new Vector3[points * 4];
            _stripFractions = new float[points * 2];
        }

        int n = lr.BuildStrip(_cameraPos, _stripVerts, _stripFractions);
        if (n < 4)
        {
            return;
        }

        // Lines blend even with an opaque material, so their colour alpha fades them.
        var s = Resolve(mat, lr.BlockFor(index));
        bool opaque = s.Src == 1 && s.Dst == 0;
        ApplyBlend(opaque ? 5 : s.Src, opaque ? 10 : s.Dst, s.ZWrite);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_cache.GetTexture(s.MainTex).Id);
        var st = s.MainST;
        Rlgl.CheckRenderBatchLimit(n * 2);
        Rlgl.Begin(RlQuads);
        for (int i = 0; i + 3 < n; i += 2)
        {
            float t0 = _stripFractions[i / 2], t1 = _stripFractions[(i / 2) + 1];
            var c0 = lr.ColorAt(t0) * s.Color;
            var c1 = lr.ColorAt(t1) * s.Color;
            float u0 = (t0 * st.X) + st.Z, u1 = (t1 * st.X) + st.Z;
            float v0 = st.W, v1 = st.Y + st.W;
            Vertex(_stripVerts[i], c0, u0, v0);
            Vertex(_stripVerts[i + 2], c1, u1, v0);
            Vertex(_stripVerts[i + 3], c1, u1, v1);
            Vertex(_stripVerts[i + 1], c0, u0, v1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, EngineColor c, float u, float v)
    {
        Rlgl.Color4ub(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- text -----------------------------------------------------------------------------------

    private void DrawText(TextMesh tm)
    {
        ApplyBlend(5, 10, false);
        Rlgl.DisableBackfaceCulling();
        var t = tm.Transform;
        Vector3 right, up;
        if (tm.FaceCamera)
        {
            var scale = t.LossyScale;
            right = _cameraRight * scale.X;
            up = _cameraUp * scale.Y;
        }
        else
        {
            right = t.TransformVector(Vector3.UnitX);
            up = t.TransformVector(Vector3.UnitY);
        }

        _text.Draw(tm, t.Position, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>Copies the last frame to a PNG file (top row first, as image files store it).</summary>
    public bool SaveFrame(string path)
    {
        if (_target.Id == 0)
        {
            return false;
        }

        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        if (!_initialized)
        {
            return;
        }

        _text.Dispose();
        _ui.Dispose();
        _cache.Dispose();
        Raylib.UnloadShader(_surface);
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        if (_hires.Id != 0)
        {
            Raylib.UnloadRenderTexture(_hires);
        }

        _initialized = false;
    }
}
