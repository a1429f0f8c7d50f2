namespace Sandbox.Ads;

/// <summary>What the network tells about one ad: its unit, format, the network that filled it, the placement and the revenue of its impression.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue, string? CustomData = null);
