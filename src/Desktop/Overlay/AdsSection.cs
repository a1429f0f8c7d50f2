/*
 * Writes the ad part of the overlay from two sources: the sandbox ad network for the state of each
 * unit, and the scene's adapter for pending retries. Until the network is initialized a single
 * line stands in for the list. After that the units are grouped by format in a fixed order, and a
 * format without units still gets a line.
 */
using System.Globalization;
using Engine;
using Sandbox.Ads;

namespace Desktop.Overlay;

/// <summary>The ad units: loaded, on screen, loading, and the adapter's pending load retry with its time.</summary>
public sealed class AdsSection : IOverlaySection
{
    private static readonly string[] Formats = [SandboxAdNetwork.InterstitialFormat, SandboxAdNetwork.RewardedFormat, SandboxAdNetwork.BannerFormat];
    private readonly List<AdUnitState> _units = new();

    public string Title => "Ads";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var adapter = AppLovinMAXManager.Current;
        if (!SandboxAdNetwork.IsInitialized)
        {
            text.Line(adapter is null ? "no ad adapter in this scene" : "SDK starting", OverlayTone.Dim);
            return;
        }

        SandboxAdNetwork.CopyUnits(_units);
        foreach (string format in Formats)
        {
            // Looked up per format, not per unit, so units sharing a format show the same retry;
            // without an adapter there is none.
            var retry = adapter?.PendingRetry(format);
            bool any = false;
            foreach (var u in _units)
            {
                if (u.Format != format)
                {
                    continue;
                }

                any = true;
                // The first match wins: a unit both showing and loaded reads "showing". A pending
                // retry later overrides the tone with Warn, whatever the state.
                var (state, tone) = u.Showing ? ("showing", OverlayTone.Good)
                    : u.Loaded ? ("loaded", OverlayTone.Good)
                    : u.Loading ? ("loading", OverlayTone.Warn)
                    : ("not loaded", OverlayTone.Bad);
                text.Line(string.Create(CultureInfo.InvariantCulture, $"{Name(format)}\t{state}{Retry(retry)} · {u.LoadRequests} loads · {u.AdUnit}"), retry is null ? tone : OverlayTone.Warn);
            }

            if (!any)
            {
                text.Line($"{Name(format)}\tnot asked for yet{Retry(retry)}", OverlayTone.Dim);
            }
        }
    }

    private static string Name(string format) => format switch
    {
        SandboxAdNetwork.InterstitialFormat => "interstitial",
        SandboxAdNetwork.RewardedFormat => "rewarded",
        _ => "banner",
    };

    /// <summary>
    /// With a retry due at 12.5 s and the clock at 10.0 s this gives "in 2.5 s"; an overdue one
    /// stays at 0.0 instead of going negative.
    /// </summary>
    private static string Retry((int Attempt, float At)? retry) => retry is { } r
        ? string.Create(CultureInfo.InvariantCulture, $" · retry {r.Attempt} in {MathF.Max(0f, r.At - Time.RealTime):0.0} s")
        : string.Empty;
}
