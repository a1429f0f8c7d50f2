/*
 * Follows a level from its stored number to the built scene and on to the next load. The tests set
 * the stored level, try count or registered resources first, because loading the main scene is
 * what reads them, and then inspect the level manager, the registry or the end buttons. Some take
 * resources out of the shared registration and put them back in a finally block. The last two
 * cover duplicate singletons and template lookups.
 */
namespace Game.Tests.Core;

using Game.Extensions;

public sealed class LevelFlowTests : GameFixture
{
    private void LoadMain()
    {
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(2);
    }

    [Theory]
    [InlineData(7, 5)]
    [InlineData(5, 5)]
    [InlineData(2, 2)]
    public void StoredLevelPicksItsAssetAndFallsBackToFivePastTheEnd(int stored, int built)
    {
        PrefManager.SetLevel(stored);
        LoadMain();
        var levels = GameContent.Managers.Level;
        Assert.Equal(built, levels.activeLevelController!.LevelID);
        Assert.Equal(5, levels.totalLevelCount);
        Assert.Equal(stored, PrefManager.GetLevel);
        // The active level is an instantiated copy, so changes made during play do not reach the
        // loaded asset.
        Assert.EndsWith("(Clone)", levels.activeLevel!.Name);
        Assert.NotSame(Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + built), levels.activeLevel);
    }

    [Fact]
    public void MissingAssetBelowFiveBuildsNothing()
    {
        // Kept so that the finally block can register the same object again.
        var asset = Resources.Load<LevelScriptable>(KorvUtil.LEVELS_PATH + 3)!;
        Resources.Unregister(KorvUtil.LEVELS_PATH + 3);
        try
        {
            PrefManager.SetLevel(3);
            LoadMain();
            // The fallback to level 5 is for numbers past the end. A gap below five gives no
            // controller and no level in the scene.
            Assert.Null(GameContent.Managers.Level.activeLevelController);
            Assert.Empty(EngineObject.FindObjectsOfType<LevelController>());
        }
        finally
        {
            Resources.Register(KorvUtil.LEVELS_PATH + 3, asset);
        }
    }

    [Fact]
    public void NextLevelStoresTheNextNumberEvenPastTheLastAsset()
    {
        PrefManager.SetLevel(7);
        LoadMain();
        GameManager.Instance.NextLevel();
        // The number goes from 7 to 8 without wrapping or stopping at the last asset; choosing
        // what to build is left to the load.
        Assert.Equal(8, PrefManager.GetLevel);
        Assert.True(PrefManager.IsByPass);
    }

    [Fact]
    public void RegistryIsCreatedHiddenOnceAndWakesTheLevelManagerFirst()
    {
        LoadMain();
        var registries = EngineObject.FindObjectsOfType<KorvaneManagers>();
        var registry = Assert.Single(registries);
        Assert.Equal("KorvaneManagers", registry.SceneObject.Name);
        Assert.True(registry.SceneObject.HideInHierarchy);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Same(registry, KorvaneManagers.Instance);
        Assert.Same(GameContent.Managers.Data, registry.DataManager);
        Assert.NotNull(ActionManager.ParticleManager);
        Assert.Same(GameContent.Managers.Particles, ActionManager.ParticleManager!());
        // The message is required only when logging is on; with it off, the second half lets the
        // check pass.
        Assert.True(Debug.RecentContains("Game Initialized") || !Log.Enabled);
    }

    [Fact]
    public void RegistryTakesTheFirstAssetWhoseNameContainsTheKindAndReportsAWrongKind()
    {
        // A second asset whose name also contains DataManager; the registry must still hold the
        // game's own.
        var extra = DataAsset.Create<DataManager>();
        Resources.Register("ScriptableManagers/Main DataManager Copy", extra);
        var impostor = DataAsset.Create<ColorManager>();
        Resources.Register("ScriptableManagers/SpriteManagerOld", impostor);
        // With the real asset gone, SpriteManagerOld is the name left to match, and it holds a
        // ColorManager. The property must stay null and the log must name the asset.
        Resources.Unregister("ScriptableManagers/SpriteManager");
        try
        {
            LoadMain();
            var registry = KorvaneManagers.Instance;
            Assert.Same(GameContent.Managers.Data, registry.DataManager);
            Assert.Null(registry.SpriteManager);
            Assert.True(Debug.RecentContains("SpriteManagerOld"));
        }
        finally
        {
            Resources.Unregister("ScriptableManagers/Main DataManager Copy");
            Resources.Unregister("ScriptableManagers/SpriteManagerOld");
            // Brings back the SpriteManager taken out above, which later tests need.
            GameContent.RegisterAll();
        }
    }

    [Fact]
    public void EndButtonReloadsAfterATenthOfGameTimeAndWaitsWhileTimeIsStopped()
    {
        LoadMain();
        var button = new SceneObject("Next").AddComponent<GameEndButtonController>();
        button.type = GameEndButtonType.NextButton;
        // Gives the new component a frame before it is clicked.
        Host.Step();
        var scene = SceneManager.ActiveScene;
        Time.TimeScale = 0f;
        button.OnButtonClick();
        // A full second of host time passes, but at time scale 0 no game time does, so the delayed
        // reload must not happen.
        Host.RunSeconds(1f);
        Assert.Same(scene, SceneManager.ActiveScene);
        Time.TimeScale = 1f;
        // Game time runs again, and 0.2 s is enough to pass the delay of a tenth of a second.
        Host.RunSeconds(0.2f);
        Assert.NotSame(scene, SceneManager.ActiveScene);
        Assert.Equal(2, PrefManager.GetLevel);
    }

    /// <summary>
    /// Below the threshold the button reloads without an ad. At three tries it goes through the ad
    /// slot: with the slot empty nothing is asked and nothing reloads.
    /// </summary>
    [Theory]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, false)]
    [InlineData(3, true, false, true)]
    public void EndButtonAsksForAnInterstitialFromTheThreshold(int tries, bool installSlot, bool reloads, bool asked)
    {
        for (int i = 0; i < tries; i++)
        {
            PrefManager.IncrementTryCount();
        }

        LoadMain();
        var button = new SceneObject("Retry").AddComponent<GameEndButtonController>();
        button.type = GameEndButtonType.RetryButton;
        Host.Step();
        bool requested = false;
        // Clears what the scene load may have put in the slot, so the case alone decides whether a
        // handler is there.
        ActionManager.ShowInterstitialAd = null;
        if (installSlot)
        {
            ActionManager.ShowInterstitialAd = (ready, closed) =>
            {
                requested = true;
                // Answers that no ad is ready and never calls closed; the button must go on to
                // reload from this answer alone.
                ready(false);
            };
        }

        var scene = SceneManager.ActiveScene;
        button.OnButtonClick();
        Host.RunSeconds(0.3f);
        Assert.Equal(asked, requested);
        // The third case has reloads false but still changes scene, because the request was
        // answered with false.
        Assert.Equal(reloads || asked, !ReferenceEquals(scene, SceneManager.ActiveScene));
    }

    [Fact]
    public void DuplicateSingletonsAreAllDestroyedAndNothingIsReturned()
    {
        for (int i = 0; i < 3; i++)
        {
            new SceneObject("T" + i).AddComponent<TimeController>();
        }

        // Reading Instance finds three candidates, keeps none of them and logs the error; the step
        // below lets their destruction take effect.
        Assert.Null(TimeController.Instance);
        Assert.True(Debug.RecentContains("You have more than one TimeController in the scene. You only need 1, it's a singleton!"));
        Host.Step();
        Assert.Empty(EngineObject.FindObjectsOfType<TimeController>());
    }

    [Fact]
    public void TemplateLookupsFallBackToTheFirstEntry()
    {
        var holder = DataAsset.Create<GearDataHolder>();
        var first = SceneObject.CreateTemplate("first");
        holder.gearDatas.Add(new GearData { gearType = GearType.Gear2, gearPrefab = first });
        // The holder has a Gear2 entry and no Gear7, so the lookup returns the first entry rather
        // than null.
        Assert.Same(first, holder.GetGearData(GearType.Gear7).gearPrefab);
    }
}
