using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Web;
using Sandbox.Network;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// Whether there is an internet connection, found by fetching one web page, and the server's date
/// and time taken from that page's "date" header. A request that reaches a server counts as a
/// connection whatever its status; only a request that reaches none does not. Answers come on the
/// main thread, when the request completes. After a failed check the next one waits a little wall
/// time before it goes out, twice as long after each further failure up to
/// <see cref="MaxBackOff"/>, so the probed page is not flooded. A run that holds its answers to
/// fixed frames (headless) counts the wait on its own clock instead, so its seed repeats it.
/// What the checks found belongs to the running world; an answer to a check sent in another world
/// is dropped.
/// </summary>
public static class KorvaneNetworkConnection
{
    private const string DATE_HEADER = "date";

    /// <summary>The wall-clock wait before the check that follows a failed one; doubled after each further failure.</summary>
    public static readonly TimeSpan FirstBackOff = TimeSpan.FromSeconds(0.25);

    /// <summary>The longest wait between failed checks: the listener's own spacing.</summary>
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromSeconds(5);

    /// <summary>Server date and time (UTC) from the last successful check; the largest date until one succeeds.</summary>
    public static DateTime Today => Found.Today;

    /// <summary>The result of the last completed check.</summary>
    public static bool HasInternet => Found.HasInternet;

    /// <summary>Real time (seconds) at which the last check completed; null before the first one.</summary>
    public static float? LastCheckAt => Found.LastCheckAt;

    /// <summary>Checks sent whose answer has not come yet.</summary>
    public static int ChecksWaiting => Found.ChecksWaiting;

    /// <summary>Whether the check asks the sandbox network's endpoint (no other page was set).</summary>
    public static bool ProbesSandbox => Found.ProbeAddress is null;

    private static State Found => GameServices.Get<State>();

    /// <summary>
    /// The page the check fetches. By default the sandbox network's loopback endpoint, so the game
    /// runs on a machine without internet; the host sets a real page when asked to (null or
    /// blank goes back to the endpoint).
    /// </summary>
    [AllowNull]
    public static string ProbeAddress
    {
        get => Found.ProbeAddress ?? SandboxNetwork.ProbeAddress;
        set
        {
            Found.ProbeAddress = string.IsNullOrWhiteSpace(value) ? null : value;

            // A page set anew (each run sets its own) has not failed yet.
            Found.FailuresInARow = 0;
        }
    }

    /// <summary>One check; <paramref name="callback"/> gets whether a server was reached.</summary>
    public static void CheckInternetConnection(Action<bool>? callback)
    {
        GetConnection(ProbeAddress, DATE_HEADER, (state, connected, header) =>
        {
            state.HasInternet = connected;
            state.LastCheckAt = Time.RealTime;
            if (connected)
            {
                ReadDate(state, header);
            }

            callback?.Invoke(state.HasInternet);
        });
    }

    /// <summary>The server's time: from the last successful check, or from a new one when none has succeeded yet.</summary>
    public static void GetInternetTime(Action<bool, DateTime>? callback)
    {
        if (Today == DateTime.MaxValue)
        {
            CheckInternetConnection(hasInternet => callback?.Invoke(hasInternet, Today));
            return;
        }

        callback?.Invoke(true, Today);
    }

    private static void GetConnection(string website, string requestedHeader, Action<State, bool, string> callback)
    {
        var sentIn = Found;
        var request = WebRequest.Get(website);
        request.StartDelay = BackOff(sentIn);
        sentIn.ChecksWaiting++;
        request.Send().Completed += op =>
        {
            if (!ReferenceEquals(sentIn, GameServices.Peek<State>()))
            {
                return;
            }

            sentIn.ChecksWaiting--;
            if (op.Result == WebRequestResult.ConnectionError)
            {
                sentIn.FailuresInARow++;
                sentIn.LastFailureAt = Stopwatch.GetTimestamp();
                sentIn.LastFailureRunTime = Time.RealTime;
                callback(sentIn, false, string.Empty);
                return;
            }

            sentIn.FailuresInARow = 0;
            callback(sentIn, true, requestedHeader.Length == 0 ? string.Empty : op.GetResponseHeader(requestedHeader) ?? string.Empty);
        };
    }

    // What is left of the wait the failures so far ask for, since the last one: in wall time, or on
    // the run's clock when answers are held to frames.
    private static TimeSpan BackOff(State state)
    {
        if (state.FailuresInARow == 0)
        {
            return TimeSpan.Zero;
        }

        var wait = TimeSpan.FromTicks(Math.Min(MaxBackOff.Ticks, FirstBackOff.Ticks << Math.Min(state.FailuresInARow - 1, 16)));
        var since = WebRequest.AnswerAfterFrames > 0 ? TimeSpan.FromSeconds(Time.RealTime - state.LastFailureRunTime) : Stopwatch.GetElapsedTime(state.LastFailureAt);
        var left = wait - since;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    // A page that answers without a readable date still means a connection; the last known date stays.
    private static void ReadDate(State state, string header)
    {
        // An HTTP date is read by its own form first: the general parser builds culture tables on
        // first use (several milliseconds, in the first check of a run), the exact form needs none.
        const DateTimeStyles utc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        if (DateTime.TryParseExact(header, "r", CultureInfo.InvariantCulture, utc, out var date)
            || DateTime.TryParse(header, CultureInfo.InvariantCulture, utc, out date))
        {
            state.Today = date;
            state.UnreadableDateReported = false;
            return;
        }

        if (!state.UnreadableDateReported)
        {
            state.UnreadableDateReported = true;
            Debug.LogWarning(header.Length == 0
                ? $"The connectivity probe {ProbeAddress} answered without a \"date\" header; the server time stays as it was."
                : $"The connectivity probe {ProbeAddress} answered with a \"date\" header that is not a date ('{(header.Length > 60 ? header[..60] + "…" : header)}'); the server time stays as it was.");
        }
    }

    /// <summary>What the checks of one world found.</summary>
    private sealed class State
    {
        public string? ProbeAddress;
        public bool UnreadableDateReported;
        public DateTime Today = DateTime.MaxValue;
        public bool HasInternet;
        public float? LastCheckAt;
        public int ChecksWaiting;
        public int FailuresInARow;
        public long LastFailureAt;
        public double LastFailureRunTime;
    }
}
