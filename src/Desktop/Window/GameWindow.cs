using Desktop.Hosting;
using Desktop.Overlay;
using Engine.Hosting;

namespace Desktop.Window;

/// <summary>
/// The full window host behind the runner's window interface: the raylib renderer, window input,
/// letterboxing, F11 and F12, and the developer overlay (F3, F4 its next page). The loop is attached on its first frame.
/// </summary>
public sealed class GameWindow : IGameWindow
{
    private readonly WindowOptions _options;
    private WindowHost? _host;
    private DevOverlay? _overlay;

    public GameWindow(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    /// <summary>How the window opens (change before <see cref="TryOpen"/>).</summary>
    public WindowOptions Options => _options;

    /// <summary>The open host (null before <see cref="TryOpen"/> succeeds).</summary>
    public WindowHost? Host => _host;

    /// <summary>The developer overlay (null before <see cref="TryOpen"/> succeeds).</summary>
    public DevOverlay? Overlay => _overlay;

    public bool ShouldClose => _host is null || _host.ShouldClose;

    public double LastTickMs => _host is null ? 0 : _host.UpdateMilliseconds + _host.RenderMilliseconds;

    public double LastRenderMs => _host?.RenderMilliseconds ?? 0;

    public bool TryOpen(int width, int height, string title, out string? failure)
    {
        _options.Width = width;
        _options.Height = height;
        _options.Title = title;
        _host = WindowHost.TryOpen(_options, out failure);
        if (_host is not null)
        {
            _overlay = new DevOverlay { Visible = _options.Overlay };
            _host.Renderer.DrawOverlay = _overlay.Draw;

            // It sees the input before the game, to keep what lands on its own controls.
            Engine.Input.Filter = _overlay;
        }

        return _host is not null;
    }

    public void RunFrame(GameLoop loop, string? screenshotPath)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (_host is null)
        {
            return;
        }

        if (!ReferenceEquals(loop.Renderer, _host.Renderer))
        {
            _host.Attach(loop);
        }

        if (screenshotPath is not null)
        {
            _host.RequestScreenshot(screenshotPath);
        }

        _overlay!.BeforeFrame();
        _host.RunFrame(loop);
        _overlay.AfterFrame(_host.UpdateMilliseconds, _host.RenderMilliseconds, _host.FrameDelta * 1000.0);

        // Read from the frame's input sample, so a quick press counts; it shows from the next frame.
        if (_host.Input.WentDown(Engine.KeyCode.F3))
        {
            _overlay.Toggle();
        }

        if (_host.Input.WentDown(Engine.KeyCode.F4))
        {
            _overlay.NextPage();
        }
    }

    public void Dispose()
    {
        _overlay?.Dispose();
        _overlay = null;
        _host?.Dispose();
        _host = null;
    }
}
