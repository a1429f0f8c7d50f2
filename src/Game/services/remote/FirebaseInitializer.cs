using Engine.Routines;
using Sandbox.RemoteConfig;

namespace Game.Services;

using Game.Extensions;

/// <summary>
/// The fetch: starts the cloud services and brings in the remote configuration: dependency check, empty
/// defaults, a fetch that never reuses a cached server answer, activation, then
/// <see cref="OnFirebaseInitialized"/> with the remote-configuration object. Every step runs as the
/// continuation of the one before, on the main thread.
/// <para>
/// <see cref="OnFirebaseInitializeFailed"/> is raised when the dependencies are not available, and
/// also when the fetch ends without success or has not answered (activation included) within
/// <see cref="fetchTimeLimit"/> seconds of real time, so the start-up never waits for ever; an
/// answer that comes after that is ignored. At most one of the two slots fires, once.
/// </para>
/// </summary>
public sealed class FirebaseInitializer
{
    private const string FetchOperation = "FetchAsync";

    /// <summary>Raised once the fetched configuration is active.</summary>
    public Action<CloudRemoteConfig>? OnFirebaseInitialized;

    /// <summary>Raised when the cloud services cannot be used, or the configuration could not be fetched.</summary>
    public Action? OnFirebaseInitializeFailed;

    public CloudRemoteConfig? remoteConfig;

    public CloudApp? app;

    /// <summary>Real seconds a fetch (with its activation) may take before the start-up goes on without it.</summary>
    public float fetchTimeLimit = 10f;

    private bool settled;
    private int fetchCount;

    // The fetch still waited for (0: none); a fetch that ended or timed out is no longer listened to.
    private int openFetch;
    private float openFetchStart;

    /// <summary>How far the fetch waited for has gone toward its time limit (0 to 1); null while none is waited for.</summary>
    public float? FetchWaitFraction => openFetch == 0 ? null
        : fetchTimeLimit <= 0f ? 1f
        : Math.Clamp((Time.RealTime - openFetchStart) / fetchTimeLimit, 0f, 1f);

    /// <summary>The running world's one.</summary>
    public static FirebaseInitializer Instance => GameServices.Get<FirebaseInitializer>();

    public void InitializeFirebase()
    {
        // Each start reports its own outcome once.
        settled = false;
        openFetch = 0;
        CloudApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var dependencyStatus = task.Result;
            if (dependencyStatus == DependencyStatus.Available)
            {
                app = CloudApp.DefaultInstance;
                SetDefaults();
                return;
            }

            Fail();
            Debug.LogError($"Could not resolve all cloud services dependencies: {dependencyStatus}. The cloud services are not safe to use; the game goes on with the cached or default remote values.");
        });
    }

    public void FetchRemoteConfig(Action onFetchAndActivateSuccessful)
    {
        if (app is null)
        {
            Debug.LogError("FetchRemoteConfig: the cloud services must not be used before InitializeFirebase has initialized them.");
            return;
        }

        Debug.Log("Fetching data...");
        int attempt = ++fetchCount;
        openFetch = attempt;
        openFetchStart = Time.RealTime;
        TimedCall.After(fetchTimeLimit, () => FetchTimedOut(attempt), null, realTime: true);
        CloudRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero).ContinueWithOnMainThread(task =>
        {
            if (attempt != openFetch)
            {
                return;
            }

            if (!task.IsCompletedSuccessfully)
            {
                openFetch = 0;
                // That line says it all; the start-up then goes on as after any other failure.
                Debug.LogError($"{FetchOperation} incomplete: Status '{task.Status}'");
                Fail();
                return;
            }

            ActivateRetrievedRemoteConfigValues(attempt, onFetchAndActivateSuccessful);
        });
    }

    private void SetDefaults()
    {
        remoteConfig = CloudRemoteConfig.DefaultInstance;
        remoteConfig.SetDefaultsAsync(new Dictionary<string, object>())
            .ContinueWithOnMainThread(_ => FetchRemoteConfig(InitializeCommonDataAndStartGame));
    }

    private void ActivateRetrievedRemoteConfigValues(int attempt, Action onFetchAndActivateSuccessful)
    {
        var config = CloudRemoteConfig.DefaultInstance;
        var info = config.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            openFetch = 0;
            FetchFailed($"last fetch status {info.LastFetchStatus} ({info.LastFetchFailureReason})");
            return;
        }

        config.ActivateAsync().ContinueWithOnMainThread(_ =>
        {
            if (attempt != openFetch)
            {
                return;
            }

            openFetch = 0;
            Debug.Log($"Remote data loaded and ready (last fetch time {info.FetchTime:u}).");
            onFetchAndActivateSuccessful();
        });
    }

    private void InitializeCommonDataAndStartGame()
    {
        if (settled)
        {
            return;
        }

        settled = true;
        OnFirebaseInitialized?.Invoke(remoteConfig!);
    }

    private void FetchTimedOut(int attempt)
    {
        if (attempt != openFetch)
        {
            return;
        }

        // Anything this fetch still answers is ignored from now on.
        openFetch = 0;
        FetchFailed($"no answer within {fetchTimeLimit:0.#} seconds");
    }

    private void FetchFailed(string reason)
    {
        Debug.LogWarning($"The remote configuration was not fetched ({reason}); the game goes on with the cached or default values.");
        Fail();
    }

    private void Fail()
    {
        if (settled)
        {
            return;
        }

        settled = true;
        OnFirebaseInitializeFailed?.Invoke();
    }
}
