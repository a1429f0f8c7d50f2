using Sandbox.Ads;
using Sandbox.Analytics;

namespace Game.Services;

/// <summary>
/// Turns every paid ad impression into the cloud analytics events "ad_impression" and
/// "custom_ad_impression", and writes a log line for the cloud messaging callbacks.
/// </summary>
public sealed class ControllerFirebase : Behaviour
{
    protected override void Awake()
    {
        // Never removed: a second instance would double the impression events.
        SandboxAdNetwork.OnInterstitialRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, "Interstitial");
        SandboxAdNetwork.OnRewardedRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, "Rewarded");
        SandboxAdNetwork.OnBannerRevenuePaid += (unit, info) => OnImpressionTrackedEvent(unit, info, "Banner");
    }

    public void OnTokenReceived(string token) => Debug.Log("Received Registration Token: ");

    public void OnMessageReceived(string from) => Debug.Log("Received a new message from: " + from);

    public void OnImpressionTrackedEvent(string adUnitId, AdInfo adInfo, string adFormat)
    {
        CloudParameter[] parameters =
        [
            new("ad_platform", "applovin_max"),
            new("ad_source", adInfo.NetworkName),
            new("ad_unit_name", adInfo.AdUnitIdentifier),
            new("ad_format", adFormat),
            new("value", adInfo.Revenue),
            new("currency", "USD"),
        ];
        CloudAnalytics.LogEvent("ad_impression", parameters);
        CloudAnalytics.LogEvent("custom_ad_impression", parameters);
    }
}
