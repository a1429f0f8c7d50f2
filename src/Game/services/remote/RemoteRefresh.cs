using Sandbox.RemoteConfig;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// A fetch of the remote configuration asked for while the game runs (the developer overlay's
/// "fetch now"): fetched and activated as the start-up does it, the store filled and cached, and
/// the scene's <see cref="RemoteManager"/> reading its values again, so the game goes on with them
/// as it would after the next start. Its counts belong to the running world.
/// </summary>
public static class RemoteRefresh
{
    /// <summary>Fetches of this kind asked for and answered in this run.</summary>
    public static int Asked => Counts.Asked;

    public static int Answered => Counts.Answered;

    private static Tally Counts => GameServices.Get<Tally>();

    /// <summary>Starts a fetch; false (with a line in the log) when the cloud services were never started in this run.</summary>
    public static bool FetchNow()
    {
        var firebase = FirebaseInitializer.Instance;
        if (firebase.app is null)
        {
            Debug.LogWarning("Fetch now: the cloud services were not started in this run (the start-up scene starts them), so there is nothing to fetch with.");
            return false;
        }

        Counts.Asked++;
        firebase.FetchRemoteConfig(() =>
        {
            KorvaneCore.TakeFetched(CloudRemoteConfig.DefaultInstance);
            RemoteManager.Current?.Init();
            Counts.Answered++;
            Debug.Log("Fetch now: the remote values were fetched, activated and read again.");
        });
        return true;
    }

    private sealed class Tally
    {
        public int Asked;
        public int Answered;
    }
}
