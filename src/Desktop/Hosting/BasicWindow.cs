/*
 * Hosts the game loop in a raylib window, one frame per call. TryOpen has to succeed before
 * RunFrame, since the drawing calls need the window it creates, and Dispose closes only a window
 * that did open. Within a frame the loop ticks between BeginDrawing and EndDrawing, so whatever
 * its renderer draws lands in the same picture as the frame rate and any screenshot. The timings
 * of that tick stay readable until the next frame replaces them.
 */
using Engine;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop.Hosting;

/// <summary>
/// A plain raylib window: clears to the main camera's colour, runs the loop (whose renderer draws
/// the scene) and prints the frame rate. F12 saves the frame into the data folder.
/// </summary>
public sealed class BasicWindow : IGameWindow
{
    /// <summary>
    /// True only between a successful TryOpen and Dispose; it keeps ShouldClose and Dispose from
    /// calling into raylib without a window.
    /// </summary>
    private bool _open;

    public bool ShouldClose => _open && Raylib.WindowShouldClose();

    public double LastTickMs { get; private set; }

    public double LastRenderMs { get; private set; }

    public bool TryOpen(int width, int height, string title, out string? failure)
    {
        failure = null;
        if (!DisplayCheck.Available)
        {
            failure = DisplayCheck.NoDisplayMessage;
            return false;
        }

        try
        {
            Raylib.SetTraceLogLevel(Debug.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            _open = Raylib.IsWindowReady();
        }
        catch (DllNotFoundException e)
        {
            failure = "The window library could not be loaded: " + e.Message;
            return false;
        }

        if (!_open)
        {
            failure = "The window could not be opened on this display: try 'xvfb-run -a' or --headless.";
            return false;
        }

        // A target of zero or less falls back to 60 frames per second.
        Raylib.SetTargetFPS(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60);
        return true;
    }

    public void RunFrame(GameLoop loop, string? screenshotPath)
    {
        float dt = Raylib.GetFrameTime();
        // No time has been measured before the first frame, so the loop gets a nominal step of
        // about 16.7 ms instead of zero.
        if (dt <= 0f)
        {
            dt = 1f / 60f;
        }

        Raylib.BeginDrawing();
        var bg = Engine.Rendering.Camera.Main?.BackgroundColor ?? new Engine.Color(0.19f, 0.3f, 0.47f, 1f);
        Raylib.ClearBackground(new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255));
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        loop.Tick(dt);
        LastTickMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Only a TimedRenderer measures its drawing; with another renderer, or none, this reads 0.
        LastRenderMs = loop.Renderer is TimedRenderer t ? t.LastMs : 0;
        if (loop.Renderer is null)
        {
            DrawNoRendererNotice(bg);
        }

        Raylib.DrawFPS(10, 10);

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            // A path from the caller wins over F12, so a frame is saved at most once.
            screenshotPath ??= Path.Combine(Engine.Storage.DataFolder.Path, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
        }

        if (screenshotPath is not null)
        {
            // Saved before EndDrawing, because that call swaps the buffers and the finished
            // picture could no longer be read back reliably.
            Save(screenshotPath);
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_open)
        {
            Raylib.CloseWindow();
            _open = false;
        }
    }

    /// <summary>Without a renderer the window still shows that the game is running.</summary>
    private static void DrawNoRendererNotice(Engine.Color bg)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        var top = new Raylib_cs.Color((byte)(bg.R * 255), (byte)(bg.G * 255), (byte)(bg.B * 255), (byte)255);
        // Subtracting the half keeps odd heights covered: 721 pixels start at 360 and fill 361.
        Raylib.DrawRectangleGradientV(0, h / 2, w, h - (h / 2), top, new Raylib_cs.Color(70, 150, 90, 255));
        Raylib.DrawText("running without a renderer", 20, h / 2 - 30, 24, Raylib_cs.Color.White);
    }

    private static void Save(string path)
    {
        // Draw calls are batched until the frame ends; flush them so the saved image is the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The full path is taken first so that a bare file name also yields a directory.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            if (Raylib.ExportImage(image, path))
            {
                Debug.Log($"Screenshot saved: {path}");
            }
            else
            {
                Debug.LogError($"Screenshot could not be saved: {path}");
            }
        }
        finally
        {
            // The pixels live in native memory, which the garbage collector does not free, so they
            // are released even when saving throws.
            Raylib.UnloadImage(image);
        }
    }
}
