/*
 * Reports what the game's connection code currently believes, next to the switch of the sandbox
 * network itself, so a difference between the two is visible. Everything is read afresh from
 * static state and the scene on each write, and nothing is kept here. The listener and probe lines
 * appear only when they apply.
 */
using System.Globalization;
using Engine;
using Sandbox.Network;

namespace Desktop.Overlay;

/// <summary>
/// Connectivity: the last check and its result (<c>HasInternet</c>), the server date it brought
/// (<c>Today</c>), the game's listening loop, and the sandbox network's switch with its key.
/// </summary>
public sealed class ConnectivitySection : IOverlaySection
{
    public string Title => "Connectivity";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool internet = KorvaneNetworkConnection.HasInternet;
        string checking = KorvaneNetworkConnection.ChecksWaiting > 0 ? " · checking…" : string.Empty;
        // Null means no check has been recorded, so there is no age or result to show, though one
        // may be waiting.
        if (KorvaneNetworkConnection.LastCheckAt is not { } at)
        {
            text.Line("last check\tnone yet" + checking, OverlayTone.Dim);
        }
        else
        {
            text.Line(string.Create(CultureInfo.InvariantCulture, $"last check\t{MathF.Max(0f, Time.RealTime - at):0.0} s ago · HasInternet {(internet ? "true" : "false")}{checking}"), internet ? OverlayTone.Good : OverlayTone.Bad);
        }

        var today = KorvaneNetworkConnection.Today;
        // DateTime.MaxValue marks a date that is not known, so it is tested before formatting.
        text.Line(today == DateTime.MaxValue
            ? "Today\tnot known yet (no check has reached a server)"
            : string.Create(CultureInfo.InvariantCulture, $"Today\t{today:yyyy-MM-dd HH:mm:ss} UTC"), today == DateTime.MaxValue ? OverlayTone.Dim : OverlayTone.Normal);

        // Inactive objects are searched too, so a listener that is switched off is still reported;
        // without one the line is left out.
        var listener = EngineObject.FindObjectOfType<KorvaneNetworkListener>(includeInactive: true);
        if (listener is not null)
        {
            // The reason for a stopped listener is inferred from the last known connection: with
            // internet it is put down to lost focus, without it to waiting for a retry.
            text.Line(listener.IsListening
                ? string.Create(CultureInfo.InvariantCulture, $"listener\tchecks every {listener.listeningWaitTime:0.#} s")
                : internet ? "listener\tstopped (no focus)" : "listener\tstopped until a retry finds the network", listener.IsListening ? OverlayTone.Normal : OverlayTone.Warn);
        }

        if (!KorvaneNetworkConnection.ProbesSandbox)
        {
            text.Line("probe\t" + KorvaneNetworkConnection.ProbeAddress + " (not the sandbox)", OverlayTone.Dim);
        }

        text.Line(SandboxNetwork.Online
            ? $"sandbox\tonline · {SandboxNetwork.ToggleKey} takes it offline"
            : $"sandbox\toffline · {SandboxNetwork.ToggleKey} brings it back", SandboxNetwork.Online ? OverlayTone.Normal : OverlayTone.Bad);
    }
}
