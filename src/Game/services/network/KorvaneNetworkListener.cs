using System.Collections;

namespace Game.Services;

using Game.Core;

/// <summary>
/// Keeps checking the connection while the game runs: a check, then (when connected) a pause of
/// <see cref="listeningWaitTime"/> real seconds and the next check. A failed check raises
/// <c>ActionManager.OnInternetConnectionFailed</c> and ends the loop until the game panel's retry
/// succeeds. Losing focus stops the loop; regaining it starts a new one at once, but only when the
/// last check had found a connection. At most one loop runs at a time.
/// </summary>
public sealed class KorvaneNetworkListener : Behaviour
{
    /// <summary>Real seconds between two checks.</summary>
    public float listeningWaitTime = 5f;

    public bool hasInternetConnection;

    [NonSerialized]
    private WaitForSecondsRealtime wait = null!;

    [NonSerialized]
    private RoutineHandle listening;

    /// <summary>Whether the listening loop runs (it ends after a failed check, and while the app has no focus).</summary>
    public bool IsListening => listening.IsRunning;

    protected override void Awake()
    {
        wait = new WaitForSecondsRealtime(listeningWaitTime);
        ActionManager.OnInternetConnectionSuccess += OnInternetConnectionSuccess;
        StartListening();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            StopAllRoutines();
            listening = default;
            return;
        }

        if (hasInternetConnection)
        {
            StartListening();
        }
    }

    private void OnInternetConnectionSuccess()
    {
        if (!this)
        {
            return;
        }

        StopAllRoutines();
        listening = default;
        StartListening();
    }

    private void StartListening()
    {
        if (listening.IsValid)
        {
            StopRoutine(listening);
        }

        listening = StartRoutine(ListenNetworkStatusIE());
    }

    private IEnumerator ListenNetworkStatusIE()
    {
        while (true)
        {
            bool answered = false;
            bool connected = false;
            KorvaneNetworkConnection.CheckInternetConnection(hasConnection =>
            {
                answered = true;
                connected = hasConnection;
            });

            while (!answered)
            {
                yield return null;
            }

            hasInternetConnection = connected;
            if (!connected)
            {
                listening = default;
                ActionManager.OnInternetConnectionFailed?.Invoke();
                yield break;
            }

            yield return wait;
        }
    }
}
