using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Web;
using Sandbox.Network;

/// <summary>
/// Whether there is an internet connection, found by fetching one web page, and the server's date
/// and time taken from that page's "date" header. A request that reaches a server counts as a
/// connection whatever its status; only a request that reaches none does not. Answers come on the
/// main thread, when the request completes. What the checks found belongs to the running world; an
/// answer to a check sent in another world is dropped.
/// </summary>
public static class KorvaneNetworkConnection
{
    private const string DATE_HEADER = "date";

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
        set => Found.ProbeAddress = string.IsNullOrWhiteSpace(value) ? null : value;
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
                callback(sentIn, false, string.Empty);
                return;
            }

            callback(sentIn, true, requestedHeader.Length == 0 ? string.Empty : op.GetResponseHeader(requestedHeader) ?? string.Empty);
        };
    }

    // A page that answers without a readable date still means a connection; the last known date stays.
    private static void ReadDate(State state, string header)
    {
        if (DateTime.TryParse(header, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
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
    }
}
