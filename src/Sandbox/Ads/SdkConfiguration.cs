namespace Sandbox.Ads;

/// <summary>What the network reports when it has initialized.</summary>
public sealed record SdkConfiguration(string SdkKey, string CountryCode, bool IsTestMode)
{
    public override string ToString() => $"SdkConfiguration(key={SdkKey}, country={CountryCode}, test={IsTestMode})";
}
