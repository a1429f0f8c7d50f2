/*
 * Reads the listener and its remote settings afresh on each Write and reports them as two lines,
 * or stops after a single dim line when either is missing or interstitials are off.
 */
using System.Globalization;

namespace Desktop.Overlay;

/// <summary>Interstitial pacing: the stored try count against the remote start count, and the coffee-break timer.</summary>
public sealed class PacingSection : IOverlaySection
{
    public string Title => "Interstitial pacing";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var listener = InterstitialListener.Instance;
        var remote = listener?.remoteManager;
        if (listener is null || remote is null)
        {
            text.Line("no pacing in this scene", OverlayTone.Dim);
            return;
        }

        if (!remote.InterstitialActive)
        {
            text.Line("interstitials off (interstitial_active)", OverlayTone.Dim);
            return;
        }

        int tries = PrefManager.GetLevelTryCount;
        int threshold = remote.InterstitialStartCount;
        // Reaching the threshold is enough: with a start count of 3, two tries give the normal
        // line and three the warning.
        bool due = tries >= threshold;
        text.Line(string.Create(CultureInfo.InvariantCulture, $"try count {tries} of {threshold}: {(due ? "the next end asks for an interstitial" : "no interstitial at the next end")}"), due ? OverlayTone.Warn : OverlayTone.Normal);

        string held = listener.HeldBy is { } by ? " · held by " + by : string.Empty;
        // A counter of zero or less reads as not running and shows just the configured wait; the
        // holder, if there is one, is added in both cases.
        text.Line(listener.interCounter > 0
            ? string.Create(CultureInfo.InvariantCulture, $"coffee-break timer {listener.interCounter} of {listener.interstitialWaitTime} s{held}")
            : string.Create(CultureInfo.InvariantCulture, $"coffee-break timer not running ({listener.interstitialWaitTime} s){held}"), OverlayTone.Dim);
    }
}
