namespace Desktop.Tests;

/// <summary>
/// The X display a child process's window and xdotool use: a private Xvfb server when one can be
/// started, so the window's pointer, keyboard focus and stacking are its own while other tests run
/// beside it; without Xvfb, the display in force, held by one such test at a time.
/// </summary>
internal sealed class ChildDisplay : IDisposable
{
    private static readonly SemaphoreSlim Shared = new(1, 1);
    private readonly XvfbServer? _server;

    private ChildDisplay(XvfbServer? server)
    {
        _server = server;
        Environment = new Dictionary<string, string?> { ["DISPLAY"] = server?.Display ?? System.Environment.GetEnvironmentVariable("DISPLAY") };
    }

    /// <summary>What the child process and xdotool are started with.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; }

    public static ChildDisplay Take()
    {
        if (OperatingSystem.IsLinux() && XvfbServer.Program is not null)
        {
            return new ChildDisplay(XvfbServer.Start());
        }

        Shared.Wait();
        return new ChildDisplay(null);
    }

    public void Dispose()
    {
        if (_server is null)
        {
            Shared.Release();
        }
        else
        {
            _server.Dispose();
        }
    }
}
