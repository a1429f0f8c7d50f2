using System.Diagnostics;
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Window;

/// <summary>
/// A raylib window that runs the game loop at the real frame time and shows the device-sized image
/// letterboxed in the window. F11 toggles full screen, F12 saves the last frame as a PNG.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions _options;
    private readonly WindowInput _input = new();
    private readonly WindowNotice _notice = new();
    private string? _pendingShot;
    private bool _pendingShotByKey;
    private bool _focused = true;
    private int _appliedFps = int.MinValue;
    private bool _open;

    private WindowHost(WindowOptions options)
    {
        _options = options;
        Renderer = new RaylibRenderer { FontPath = options.FontPath, Supersampling = options.Supersampling };
    }

    public RaylibRenderer Renderer { get; }

    public WindowInput Input => _input;

    /// <summary>CPU milliseconds of the last frame's game update (the loop without drawing).</summary>
    public double UpdateMilliseconds { get; private set; }

    /// <summary>CPU milliseconds of the last frame's drawing of the world and UI.</summary>
    public double RenderMilliseconds { get; private set; }

    /// <summary>Real seconds the last frame lasted (what the game was given).</summary>
    public float FrameDelta { get; private set; }

    public int Fps => Raylib.GetFPS();

    public long FramesRun { get; private set; }

    /// <summary>The path of the last PNG written by a screenshot.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>True when the window was asked to close or the game quit.</summary>
    public bool ShouldClose => !_open || Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>
    /// Opens the window, or returns null with one sentence saying why it cannot (no display, no
    /// OpenGL, no native raylib library).
    /// </summary>
    public static WindowHost? TryOpen(WindowOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(options);
        error = null;
        error = DisplayProbe.Problem();
        if (error is not null)
        {
            DisplayProbe.Release();
            return null;
        }

        try
        {
            RaylibLog.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.Msaa4xHint;
            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }

            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }

            if (options.Hidden)
            {
                flags |= ConfigFlags.HiddenWindow;
            }

            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
            if (!Raylib.IsWindowReady())
            {
                error = "The window could not be opened (no usable OpenGL 3.3 display): run under 'xvfb-run -a' or use --headless.";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"The raylib native library could not be loaded ({e.GetType().Name}); use --headless.";
            return null;
        }
        finally
        {
            // raylib holds its own connection now (or will not), so the probe's may go.
            DisplayProbe.Release();
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        var host = new WindowHost(options) { _open = true };
        host._input.ListenForRawButtons();
        if (options.FullScreen)
        {
            host.ToggleFullScreen();
        }

        host._focused = Raylib.IsWindowFocused();
        return host;
    }

    /// <summary>Makes this window the loop's renderer and input source.</summary>
    public void Attach(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.Renderer = Renderer;
        Engine.Input.Source = _input;
    }

    /// <summary>One frame: host keys and focus, the game loop (which draws), then the window image.</summary>
    public void RunFrame(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Screen.Width, Screen.Height);
        _input.Letterbox = box;
        _input.Sample();
        if (_input.WentDown(KeyCode.F11))
        {
            ToggleFullScreen();
        }

        if (_input.WentDown(KeyCode.F12))
        {
            RequestScreenshot();
            _pendingShotByKey = true;
        }

        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused && _options.FollowFocus)
        {
            _focused = focused;
            World.Current.SendFocus(focused);
        }

        int fps = Application.TargetFrameRate;
        if (fps != _appliedFps)
        {
            _appliedFps = fps;
            Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        }

        // Draw as many pixels as the window shows, not the device's full count (a phone-sized device in a small window).
        Renderer.OutputScale = Math.Min(1f, box.Scale);

        float dt = Math.Clamp(Raylib.GetFrameTime(), 0f, _options.MaxFrameDelta);
        FrameDelta = dt;
        long start = Stopwatch.GetTimestamp();
        loop.Tick(dt);
        double tick = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        RenderMilliseconds = Renderer.LastRenderMilliseconds;
        UpdateMilliseconds = Math.Max(0, tick - RenderMilliseconds);

        if (_pendingShot is { } path)
        {
            _pendingShot = null;
            bool saved = SaveScreenshot(path);
            if (_pendingShotByKey)
            {
                // F12 is a player's own request: it is confirmed where the player looks, and on the console.
                _pendingShotByKey = false;
                string line = saved ? $"Screenshot saved: {LastScreenshot}" : $"The screenshot could not be saved to {path}";
                _notice.Show(saved ? $"Screenshot saved: {Path.GetFileName(path)}" : "The screenshot could not be saved");
                _options.Notice?.Invoke(line);
            }
        }

        Present(box);
        FramesRun++;
    }

    private void Present(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(16, 16, 20, 255));
        var target = Renderer.Target;
        if (target.Id != 0)
        {
            var r = box.WindowRect;
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            var dst = new Rectangle(r.X, r.Y, r.Width, r.Height);
            Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, RlColor.White);
            _notice.Draw(dst);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Shows a line over the game for a moment (never part of a saved frame), as F12's confirmation.</summary>
    public void ShowNotice(string text) => _notice.Show(text);

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Screen.FullScreen = !Screen.FullScreen;
    }

    /// <summary>Saves the next finished frame as a PNG (into the screenshot folder when no path is given).</summary>
    public void RequestScreenshot(string? path = null)
        => _pendingShot = path ?? Path.Combine(_options.ScreenshotFolder ?? Engine.Storage.DataFolder.Path, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>Writes the last drawn frame (device pixels) to a PNG now.</summary>
    public bool SaveScreenshot(string path)
    {
        bool ok = Renderer.SaveFrame(path);
        if (ok)
        {
            LastScreenshot = Path.GetFullPath(path);
            Engine.Debug.Log($"Screenshot saved: {LastScreenshot}");
        }
        else
        {
            Engine.Debug.LogWarning($"Screenshot could not be saved to {path}");
        }

        return ok;
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        Renderer.Dispose();
        _notice.Dispose();
        _input.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
