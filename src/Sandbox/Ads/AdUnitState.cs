namespace Sandbox.Ads;

/// <summary>One ad unit as the network holds it: loading, loaded (filled and not yet shown), on screen, loads asked for.</summary>
public readonly record struct AdUnitState(string AdUnit, string Format, bool Loading, bool Loaded, bool Showing, int LoadRequests);
