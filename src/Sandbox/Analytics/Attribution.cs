/*
 * Turns attribution events and ad-revenue records into entries of one shared log, kept in memory
 * and appended to its file. A caller fills an event or revenue object first, then passes it to the
 * matching Track method, which flattens it into an ordered key/value list. Values are read during
 * that call, so later changes to the object do not reach the recorded entry.
 */
namespace Sandbox.Analytics;

/// <summary>An attribution event: a token with ordered callback parameters.</summary>
public sealed class AttributionEvent(string eventToken)
{
    private readonly List<KeyValuePair<string, string>> _callbacks = new();

    public string EventToken { get; } = eventToken;

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbacks;

    /// <summary>
    /// A repeated key is kept as a second entry, in call order.
    /// </summary>
    public void AddCallbackParameter(string key, string value) => _callbacks.Add(new(key, value));
}

/// <summary>An advertisement revenue record for the attribution SDK.</summary>
public sealed class AttributionAdRevenue(string source)
{
    private readonly List<KeyValuePair<string, string>> _callbacks = new();

    public string Source { get; } = source;

    public double Revenue { get; private set; }

    public string Currency { get; private set; } = string.Empty;

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbacks;

    /// <summary>
    /// Until this is called, a record reports revenue 0 with an empty currency.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => _callbacks.Add(new(key, value));
}

/// <summary>Stand-in for the attribution SDK: tracked events and ad-revenue records.</summary>
public static class Attribution
{
    /// <summary>The source identifier for revenue reported by the sandbox ad mediation.</summary>
    public const string AdRevenueSourceMediation = "applovin_max_sdk";

    public static readonly EventLog Log = new("attribution.jsonl");

    public static void TrackEvent(AttributionEvent e)
    {
        var callbacks = e.CallbackParameters;
        var ps = new List<KeyValuePair<string, object?>>(callbacks.Count);
        for (int i = 0; i < callbacks.Count; i++)
        {
            ps.Add(new(callbacks[i].Key, callbacks[i].Value));
        }

        // The log keeps this very list without copying, so it must be built anew per call and left
        // alone afterwards.
        Log.RecordOwned(e.EventToken, ps, "event");
    }

    public static void TrackAdRevenue(AttributionAdRevenue r)
    {
        // Unset network, unit or placement still get an entry, written as JSON null.
        var ps = new List<KeyValuePair<string, object?>>
        {
            new("source", r.Source),
            new("revenue", r.Revenue),
            new("currency", r.Currency),
            new("network", r.AdRevenueNetwork),
            new("unit", r.AdRevenueUnit),
            new("placement", r.AdRevenuePlacement),
        };
        // Callbacks follow the fixed fields, so for a callback also keyed "revenue", lookup by key
        // still finds the fixed amount.
        ps.AddRange(r.CallbackParameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
        Log.Record("ad_revenue", ps, "ad_revenue");
    }

    /// <summary>
    /// Lines already in the file stay, and the shared sequence number runs on.
    /// </summary>
    public static void Reset() => Log.ClearMemory();
}
