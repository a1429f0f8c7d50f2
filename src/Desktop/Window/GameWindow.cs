using Desktop.Hosting;
using Engine.Hosting;

namespace Desktop.Window;

/// <summary>
/// The full window host behind the runner's window interface: the raylib renderer, window input,
/// letterboxing, F11 and F12. The loop is attached on its first frame.
/// </summary>
public sealed class GameWindow : IGameWindow
{
    private readonly WindowOptions _options;
    private WindowHost? _host;

    public GameWindow(WindowOptions? options = null) => _options = options ?? new WindowOptions();

    /// <summary>How the window opens (change before <see cref="TryOpen"/>).</summary>
    public WindowOptions Options => _options;

    /// <summary>The open host (null before <see cref="TryOpen"/> succeeds).</summary>
    public WindowHost? Host => _host;

    public bool ShouldClose => _host is null || _host.ShouldClose;

    public double LastTickMs => _host is null ? 0 : _host.UpdateMilliseconds + _host.RenderMilliseconds;

    public double LastRenderMs => _host?.RenderMilliseconds ?? 0;

    public bool TryOpen(int width, int height, string title, out string? failure)
    {
        _options.Width = width;
        _options.Height = height;
        _options.Title = title;
        _host = WindowHost.TryOpen(_options, out failure);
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

        _host.RunFrame(loop);
    }

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
    }
}
