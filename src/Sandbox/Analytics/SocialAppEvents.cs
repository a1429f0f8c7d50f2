using Engine.Hosting;

namespace Sandbox.Analytics;

/// <summary>
/// Stand-in for a social platform's app-events SDK. It starts asynchronously: <see cref="Init"/>
/// returns at once and the SDK reports itself initialized on the main thread a little later
/// (at the next frame by default). Events are name, an optional value to sum and a dictionary.
/// </summary>
public static class SocialAppEvents
{
    public static readonly EventLog Log = new("social.jsonl");

    public static bool IsInitialized { get; private set; }

    public static bool IsLoggedIn => false;

    private static bool _starting;

    /// <summary>Seconds of real time (the engine's) before the start completes (0: the next frame).</summary>
    public static double StartDelaySeconds { get; set; }

    public static void Init(Action? onInitComplete = null, Action<bool>? onHideUnity = null, string? authResponse = null)
    {
        if (IsInitialized || _starting)
        {
            return;
        }

        _starting = true;
        void Complete()
        {
            _starting = false;
            IsInitialized = true;
            onInitComplete?.Invoke();
        }

        if (StartDelaySeconds <= 0)
        {
            MainThread.Post(Complete);
        }
        else
        {
            // On the engine's real time, like every other sandbox answer, so the moment repeats in a replay.
            Engine.Routines.TimedCall.After((float)StartDelaySeconds, Complete, null, realTime: true);
        }
    }

    public static void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        var ps = new List<KeyValuePair<string, object?>>((valueToSum is null ? 0 : 1) + (parameters?.Count ?? 0));
        if (valueToSum is { } v)
        {
            ps.Add(new("_valueToSum", v));
        }

        if (parameters is not null)
        {
            foreach (var kv in parameters)
            {
                ps.Add(new(kv.Key, kv.Value));
            }
        }

        Log.RecordOwned(name, ps);
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset(bool initialized = false)
    {
        IsInitialized = initialized;
        _starting = false;
        Log.ClearMemory();
    }
}
