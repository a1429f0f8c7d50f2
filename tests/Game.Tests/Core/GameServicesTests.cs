/*
 * Checks that services and scene-surviving components are tied to the current world. The tests
 * keep references from one world, start another with World.Reset or GameSession.StartFresh, and
 * compare what the static accessors then return. They also check that handlers are not doubled and
 * that a destroyed component is no longer handed out.
 */
namespace Game.Tests.Core;

using Game.Extensions;

/// <summary>The game's services belong to their world: a new world is a fresh game, with nothing reset by hand.</summary>
public sealed class GameServicesTests : GameFixture
{
    private void PlayUntilTheAdsAreUp()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        // The property pattern also fails on a null Instance, so the wait covers both the
        // manager's creation and its SDK start.
        Assert.True(Host.RunUntil(() => AdvertisementManager.Instance is { sdkInitialized: true }, 2000));
    }

    [Fact]
    public void A_service_is_made_once_per_world_and_the_next_world_starts_without_what_it_held()
    {
        var store = KorvRemoteConfig.Instance;
        store.Initialize(new RemoteParameters { remoteParams = [new RemoteKey { key = "interstitial_time", value = "20" }] });
        // Two reads in one world must give the same store; otherwise the NotSame check after the
        // reset would prove nothing.
        Assert.Same(store, KorvRemoteConfig.Instance);
        var analytics = FB_Init.Instance;
        RunSettings.Movement = MovementVariant.Runner;
        KorvaneNetworkConnection.ProbeAddress = "http://example.invalid/";

        World.Reset();

        Assert.NotSame(store, KorvRemoteConfig.Instance);
        Assert.Equal(0, KorvRemoteConfig.Instance.Count);
        Assert.NotSame(analytics, FB_Init.Instance);
        Assert.Equal(MovementVariant.Joystick, RunSettings.Movement);
        Assert.True(KorvaneNetworkConnection.ProbesSandbox);
    }

    [Fact]
    public void The_services_kept_across_scene_loads_are_made_again_by_a_new_world_with_one_handler_per_slot()
    {
        PlayUntilTheAdsAreUp();
        var first = AdvertisementManager.Instance;
        var firstListener = InterstitialListener.Instance;
        var firstAdapter = AppLovinMAXManager.Current;

        // A new game in the same process: the old world's survivors must neither answer nor count as present.
        GameSession.StartFresh(DataDir);
        // Read before the scene is loaded again, while no replacement exists, so an old survivor
        // that still answered would show up here.
        Assert.Null(AdvertisementManager.Instance);
        Assert.Null(InterstitialListener.Instance);
        Assert.Null(AppLovinMAXManager.Current);
        PlayUntilTheAdsAreUp();

        Assert.NotSame(first, AdvertisementManager.Instance);
        Assert.NotSame(firstListener, InterstitialListener.Instance);
        Assert.NotSame(firstAdapter, AppLovinMAXManager.Current);
        // A handler left from the first world would make two entries here, and one request would
        // then run twice.
        Assert.Single(ActionManager.ShowRewardedAd!.GetInvocationList());
        Assert.Single(ActionManager.ShowInterstitialAd!.GetInvocationList());
        Assert.Single(ActionManager.OnRewardedWatched!.GetInvocationList());
    }

    [Fact]
    public void A_registered_component_reads_as_absent_once_destroyed()
    {
        var go = new SceneObject("Registered");
        var manager = go.AddComponent<GameManager>();
        GameServices.Register(manager);
        Assert.Same(manager, GameManager.Current);

        EngineObject.DestroyImmediate(go);

        // Assert.Null compares the reference itself, so the accessor has to return a real null and
        // not the destroyed component.
        Assert.Null(GameManager.Current);
    }
}
