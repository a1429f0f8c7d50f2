namespace Sandbox.Analytics;

/// <summary>One parameter of a cloud analytics event: a name and a 64-bit integer, a double or a text (or nothing).</summary>
public readonly record struct CloudParameter(string Name, object? Value)
{
    public CloudParameter(string name, long value) : this(name, (object?)value)
    {
    }

    public CloudParameter(string name, double value) : this(name, (object?)value)
    {
    }

    public CloudParameter(string name, string? value) : this(name, (object?)value)
    {
    }
}

/// <summary>Stand-in for the analytics service of the cloud services SDK: events with an ordered parameter array.</summary>
public static class CloudAnalytics
{
    public static readonly EventLog Log = new("cloud.jsonl");

    public static void LogEvent(string name, params CloudParameter[] parameters)
    {
        var ps = new List<KeyValuePair<string, object?>>(parameters.Length);
        foreach (var p in parameters)
        {
            ps.Add(new(p.Name, p.Value));
        }

        Log.RecordOwned(name, ps);
    }

    public static void Reset() => Log.ClearMemory();
}
