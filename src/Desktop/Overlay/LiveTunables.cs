using Sandbox;
using Sandbox.RemoteConfig;

namespace Desktop.Overlay;

/// <summary>What a developer did to the remote values from the overlay.</summary>
public enum LiveChange : byte
{
    /// <summary>The sandbox cloud serves <see cref="LiveAction.Value"/> for <see cref="LiveAction.Key"/> from its next fetch on.</summary>
    Serve = 1,

    /// <summary>The game fetches and activates the configuration now, as the start-up does.</summary>
    FetchNow = 2,

    /// <summary>The values changed so far are written to the sandbox's settings file.</summary>
    Keep = 3,
}

public readonly record struct LiveAction(LiveChange Change, string Key = "", string Value = "");

/// <summary>
/// The live remote values: the overlay's changes to what the sandbox cloud serves, "fetch now",
/// and "keep". Every one goes through <see cref="Apply"/>, which a recording hears
/// (<see cref="Applied"/>) and a replay calls again at the same point of the same frame, so a
/// session with live changes replays as it went. The changes live in memory for the run; only
/// "keep" writes them, into the values of "sandbox/remote-config.json" as the file holds them
/// (the run's --remote values stay out of it).
/// </summary>
public static class LiveTunables
{
    private static readonly List<KeyValuePair<string, string>> ChangedValues = new();

    /// <summary>Raised after each action (the recording keeps it in the frame).</summary>
    public static event Action<LiveAction>? Applied;

    /// <summary>The served values changed in this run and not yet kept, in the order first changed.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Changed => ChangedValues;

    /// <summary>Values kept into the settings file in this run.</summary>
    public static int Kept { get; private set; }

    /// <summary>What the sandbox cloud serves for the key now (null: it does not serve it).</summary>
    public static string? Served(string key)
    {
        foreach (var (k, v) in SandboxRemoteConfig.Settings.Values)
        {
            if (k == key)
            {
                return v;
            }
        }

        return null;
    }

    public static void Apply(LiveAction action)
    {
        switch (action.Change)
        {
            case LiveChange.Serve:
                SandboxRemoteConfig.Settings.Serve(action.Key, action.Value);
                int at = ChangedValues.FindIndex(kv => kv.Key == action.Key);
                if (at >= 0)
                {
                    ChangedValues[at] = new(action.Key, action.Value);
                }
                else
                {
                    ChangedValues.Add(new(action.Key, action.Value));
                }

                Engine.Debug.Log($"Live value: the sandbox cloud serves {action.Key} = {action.Value} from its next fetch.");
                break;
            case LiveChange.FetchNow:
                RemoteRefresh.FetchNow();
                break;
            case LiveChange.Keep:
                Keep();
                break;
            default:
                return;
        }

        Applied?.Invoke(action);
    }

    /// <summary>Back to a fresh run: no changes.</summary>
    public static void Reset()
    {
        ChangedValues.Clear();
        Kept = 0;
    }

    // The file as it is, with the changes over it; a refused disk leaves the changes in memory, to keep again.
    private static void Keep()
    {
        if (ChangedValues.Count == 0)
        {
            return;
        }

        string path = SandboxRemoteConfigSettings.DefaultPath;
        var file = SandboxRemoteConfigSettings.LoadOrCreate(path);
        foreach (var (key, value) in ChangedValues)
        {
            file.Serve(key, value);
        }

        if (SettingsFile.TrySave(path, file.ToJson(), "Sandbox cloud"))
        {
            Kept += ChangedValues.Count;
            Engine.Debug.Log($"Live values kept in {path}: {string.Join(", ", ChangedValues.Select(kv => kv.Key + " = " + kv.Value))}.");
            ChangedValues.Clear();
        }
    }
}
