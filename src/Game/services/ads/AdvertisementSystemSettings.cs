namespace Game.Services;

/// <summary>
/// The mediation SDK key and the ad unit identifiers, per platform; element 0 of each list is the
/// unit the adapter uses. Packaged at <see cref="PATH"/>; the values point at the sandbox network.
/// </summary>
public sealed class AdvertisementSystemSettings : DataAsset
{
    public const string PATH = "AdvertisementSystemSettings";

    public string sdk_KEY = "sandbox-sdk-key";
    public string[] _bannerAdUnitsDRD = ["sandbox-banner-drd"];
    public string[] _interstitialAdUnitsDRD = ["sandbox-interstitial-drd", "sandbox-interstitial-drd-backup"];
    public string[] _rewardedVideoAdUnitsDRD = ["sandbox-rewarded-drd", "sandbox-rewarded-drd-backup"];
    public string[] _bannerAdUnitsIOS = ["sandbox-banner-ios"];
    public string[] _interstitialAdUnitsIOS = ["sandbox-interstitial-ios", "sandbox-interstitial-ios-backup"];
    public string[] _rewardedVideoAdUnitsIOS = ["sandbox-rewarded-ios", "sandbox-rewarded-ios-backup"];

    public string SDK_KEY => sdk_KEY;

    // The desktop build takes the Android units; only an iOS build takes the others.
    private static bool IsIOS => OperatingSystem.IsIOS();

    public string[] BannerAdUnits => IsIOS ? _bannerAdUnitsIOS : _bannerAdUnitsDRD;

    public string[] InterstitialAdUnits => IsIOS ? _interstitialAdUnitsIOS : _interstitialAdUnitsDRD;

    public string[] RewardedVideoAdUnits => IsIOS ? _rewardedVideoAdUnitsIOS : _rewardedVideoAdUnitsDRD;

    /// <summary>Adds the settings asset to the packaged assets (content start-up calls it).</summary>
    public static void Register() => Resources.Register(PATH, static () => new AdvertisementSystemSettings());
}
