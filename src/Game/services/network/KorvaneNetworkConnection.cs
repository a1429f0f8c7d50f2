using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Web;
using Sandbox.Network;
using Stopwatch = System.Diagnostics.Stopwatch;

/// <summary>
/// Whether there is an internet connection, found by fetching one web page, and the server's date
/// and time taken from that page's "date" header. A request that reaches a server counts as a
/// connection whatever its status; only a request that reaches none does not. Answers come on the
/// main thread, when the request completes. After a failed check the next one waits a little wall
/// time before it goes out, twice as long after each further failure up to
/// <see cref="MaxBackOff"/>, so a run whose frames race (headless) never floods the probed page.
/// </summary>
public static class KorvaneNetworkConnection
{
    private const string DATE_HEADER = "date";

    /// <summary>The wall-clock wait before the check that follows a failed one; doubled after each further failure.</summary>
    public static readonly TimeSpan FirstBackOff = TimeSpan.FromSeconds(0.25);

    /// <summary>The longest wait between failed checks: the listener's own spacing.</summary>
    public static readonly TimeSpan MaxBackOff = TimeSpan.FromSeconds(5);

    private static string? probeAddress;
    private static bool unreadableDateReported;
    private static int epoch;
    private static int failuresInARow;
    private static long lastFailureAt;

    /// <summary>Server date and time (UTC) from the last successful check; the largest date until one succeeds.</summary>
    public static DateTime Today { get; private set; } = DateTime.MaxValue;

    /// <summary>The result of the last completed check.</summary>
    public static bool HasInternet { get; private set; }

    /// <summary>Real time (seconds) at which the last check completed; null before the first one.</summary>
    public static float? LastCheckAt { get; private set; }

    /// <summary>Checks sent whose answer has not come yet.</summary>
    public static int ChecksWaiting { get; private set; }

    /// <summary>Whether the check asks the sandbox network's endpoint (no other page was set).</summary>
    public static bool ProbesSandbox => probeAddress is null;

    /// <summary>
    /// The page the check fetches. By default the sandbox network's loopback endpoint, so the game
    /// runs on a machine without internet; the host sets a real page when asked to (null or
    /// blank goes back to the endpoint).
    /// </summary>
    [AllowNull]
    public static string ProbeAddress
    {
        get => probeAddress ?? SandboxNetwork.ProbeAddress;
        set
        {
            probeAddress = string.IsNullOrWhiteSpace(value) ? null : value;

            // A page set anew (each run sets its own) has not failed yet.
            failuresInARow = 0;
        }
    }

    /// <summary>One check; <paramref name="callback"/> gets whether a server was reached.</summary>
    public static void CheckInternetConnection(Action<bool>? callback)
    {
        GetConnection(ProbeAddress, DATE_HEADER, (connected, header) =>
        {
            HasInternet = connected;
            LastCheckAt = Time.RealTime;
            if (connected)
            {
                ReadDate(header);
            }

            callback?.Invoke(HasInternet);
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

    /// <summary>Back to the state of a fresh process (tests); answers of checks sent before are dropped.</summary>
    internal static void ResetForTests()
    {
        epoch++;
        Today = DateTime.MaxValue;
        HasInternet = false;
        LastCheckAt = null;
        ChecksWaiting = 0;
        failuresInARow = 0;
        lastFailureAt = 0;
        probeAddress = null;
        unreadableDateReported = false;
    }

    private static void GetConnection(string website, string requestedHeader, Action<bool, string> callback)
    {
        int sentIn = epoch;
        var request = WebRequest.Get(website);
        request.StartDelay = BackOff();
        ChecksWaiting++;
        request.Send().Completed += op =>
        {
            if (sentIn != epoch)
            {
                return;
            }

            ChecksWaiting--;
            if (op.Result == WebRequestResult.ConnectionError)
            {
                failuresInARow++;
                lastFailureAt = Stopwatch.GetTimestamp();
                callback(false, string.Empty);
                return;
            }

            failuresInARow = 0;

            callback(true, requestedHeader.Length == 0 ? string.Empty : op.GetResponseHeader(requestedHeader) ?? string.Empty);
        };
    }

    // What is left of the wait the failures so far ask for, in wall time since the last one.
    private static TimeSpan BackOff()
    {
        if (failuresInARow == 0)
        {
            return TimeSpan.Zero;
        }

        var wait = TimeSpan.FromTicks(Math.Min(MaxBackOff.Ticks, FirstBackOff.Ticks << Math.Min(failuresInARow - 1, 16)));
        var left = wait - Stopwatch.GetElapsedTime(lastFailureAt);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    // A page that answers without a readable date still means a connection; the last known date stays.
    private static void ReadDate(string header)
    {
        if (DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            Today = date;
            unreadableDateReported = false;
            return;
        }

        if (!unreadableDateReported)
        {
            unreadableDateReported = true;
            Debug.LogWarning(header.Length == 0
                ? $"The connectivity probe {ProbeAddress} answered without a \"date\" header; the server time stays as it was."
                : $"The connectivity probe {ProbeAddress} answered with a \"date\" header that is not a date ('{(header.Length > 60 ? header[..60] + "…" : header)}'); the server time stays as it was.");
        }
    }
}
