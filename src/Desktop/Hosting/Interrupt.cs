using System.Runtime.InteropServices;

namespace Desktop.Hosting;

/// <summary>
/// Ctrl+C (SIGINT) during a run: the first one asks the run to stop after the frame in progress,
/// so it still reports and closes its log; a second one ends the process at once, as usual.
/// </summary>
public sealed class Interrupt : IDisposable
{
    private readonly PosixSignalRegistration? _registration;
    private volatile bool _requested;

    private Interrupt(bool listen)
    {
        if (listen)
        {
            _registration = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        }
    }

    /// <summary>True once Ctrl+C was pressed.</summary>
    public bool Requested => _requested;

    /// <summary>Starts listening for Ctrl+C until disposed.</summary>
    public static Interrupt Listen() => new(listen: true);

    /// <summary>An interrupt that only <see cref="Request"/> sets (in-process runs).</summary>
    public static Interrupt Manual() => new(listen: false);

    public void Request() => _requested = true;

    private void OnSignal(PosixSignalContext context)
    {
        // Cancelled the first time only: a second Ctrl+C stops a run that does not come back.
        context.Cancel = !_requested;
        _requested = true;
    }

    public void Dispose() => _registration?.Dispose();
}
