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
/// This file is the frame: what to draw, in which order; each kind of thing has its drawer
/// (<see cref="MeshDrawer"/>, <see cref="ShadowDrawer"/>, <see cref="ParticleDrawer"/>,
/// <see cref="LineDrawer"/>, <see cref="TextDrawer"/>, <see cref="UiPainter"/>), sharing a <see cref="DrawContext"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    // Clip depth from [0, w] (engine projection) to OpenGL's [-w, w].
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    private readonly GpuCache _cache = new();
    private readonly DrawContext _ctx;
    private readonly Surfaces _surfaces = new();
    private readonly List<Camera> _cameras = new();
    private readonly DrawList _list = new();
    private readonly MeshDrawer _meshes;
    private readonly ShadowDrawer _shadows;
    private readonly ParticleDrawer _particles;
    private readonly LineDrawer _lines;
    private readonly TextDrawer _text;
    private readonly UiPainter _ui;
    private RenderTexture2D _target;
    private RenderTexture2D _hires;
    private float _scale = 1f;
    private bool _initialized;
    private int _frames;

    public RaylibRenderer()
    {
        _ctx = new DrawContext(_cache);
        _meshes = new MeshDrawer(_ctx, _surfaces);
        _shadows = new ShadowDrawer(_ctx);
        _particles = new ParticleDrawer(_ctx, _meshes);
        _lines = new LineDrawer(_ctx, _meshes);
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
        _meshes.Frame = _frames;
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
        _ctx.Forget();
        _ctx.Blend(5, 10, true);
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
            _ctx.Forget();
            _ctx.Blend(1, 0, true);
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
            _surfaces.Collect(_frames, GpuCache.UnusedFrames);
        }

        LastRenderMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void EnsureResources()
    {
        if (!_initialized)
        {
            _cache.Init();
            var surface = Raylib.LoadShaderFromMemory(Shaders.SurfaceVertex, Shaders.SurfaceFragment);
            _ctx.Surface = surface;
            _ctx.Loc = new SurfaceLocations
            {
                Mvp = Raylib.GetShaderLocation(surface, "uMvp"),
                Model = Raylib.GetShaderLocation(surface, "uModel"),
                Normal = Raylib.GetShaderLocation(surface, "uNormal"),
                MainST = Raylib.GetShaderLocation(surface, "uMainST"),
                Color = Raylib.GetShaderLocation(surface, "uColor"),
                Emission = Raylib.GetShaderLocation(surface, "uEmission"),
                LightDir = Raylib.GetShaderLocation(surface, "uLightDir"),
                LightColor = Raylib.GetShaderLocation(surface, "uLightColor"),
                Ambient = Raylib.GetShaderLocation(surface, "uAmbient"),
                CameraPos = Raylib.GetShaderLocation(surface, "uCameraPos"),
                Gloss = Raylib.GetShaderLocation(surface, "uGloss"),
                Metallic = Raylib.GetShaderLocation(surface, "uMetallic"),
                Cutoff = Raylib.GetShaderLocation(surface, "uCutoff"),
                Flags = Raylib.GetShaderLocation(surface, "uFlags"),
            };
            _ctx.RlMaterial = Raylib.LoadMaterialDefault();
            _ctx.RlMaterial.Shader = surface;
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

        var ctx = _ctx;
        ctx.ViewProj = cam.WorldToCameraMatrix * cam.ProjectionMatrix * DepthToGl;
        var ct = cam.Transform;
        ctx.CameraPos = ct.Position;
        ctx.CameraRight = ct.Right;
        ctx.CameraUp = ct.Up;
        var registry = RenderRegistry.Current;
        var light = registry.MainLight;
        ctx.LightDir = light is not null ? light.Direction : RenderSettings.FallbackLightDirection;
        var lc = light is not null ? light.Color * light.Intensity : new EngineColor(1f, 0.97f, 0.92f, 1f);
        ctx.LightColor = new Vector3(lc.R, lc.G, lc.B);
        var amb = RenderSettings.AmbientLight;
        ctx.Ambient = new Vector3(amb.R, amb.G, amb.B);
        ctx.Forget();
        _meshes.BeginCamera();

        // Immediate-mode geometry is built in world space; rlgl multiplies by its projection only.
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ctx.ViewProj));
        Rlgl.EnableDepthTest();

        _list.Collect(registry, cam, ctx.CameraPos);
        foreach (ref readonly var item in _list.Opaque)
        {
            DrawItemNow(item);
        }

        if (light is null || light.Shadows != LightShadows.None)
        {
            _shadows.Draw(registry, cam);
        }

        foreach (ref readonly var item in _list.Transparent)
        {
            DrawItemNow(item);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        ctx.Forget();
    }

    private void DrawItemNow(in DrawList.Item item)
    {
        try
        {
            switch (item.Kind)
            {
                case DrawList.Kind.Mesh:
                    _meshes.Draw((MeshRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case DrawList.Kind.Particles:
                    _particles.Draw((ParticleSystemRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case DrawList.Kind.Line:
                    _lines.Draw((LineRenderer)item.Renderer, item.Material, item.MaterialIndex);
                    break;
                case DrawList.Kind.Text:
                    _text.Draw((TextMesh)item.Renderer, _ctx);
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Debug.LogException(e);
        }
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
        Raylib.UnloadShader(_ctx.Surface);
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
