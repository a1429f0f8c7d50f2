/*
 * Checks that one MusicPlayer survives a scene reload, keeps its place in the tune and obeys later
 * changes of the settings, and that the clip can loop unheard.
 */
namespace Game.Tests.Settings;

/// <summary>The background music across level reloads.</summary>
public sealed class MusicPlayerTests : SceneTouchFixture
{
    [Fact]
    public void OneTuneLoopsOnAcrossReloadsAndFollowsTheSettingsOfEachScene()
    {
        LoadMain();
        var music = EngineObject.FindObjectOfType<MusicPlayer>()!;
        Assert.True(music.source.IsPlaying);
        Assert.True(music.source.Loop);
        Host.RunSeconds(1f);
        // One second of play gives a position well above zero, so a restarted tune would show a
        // smaller time after the three frames.
        float before = music.source.Time;

        GameManager.Instance.RestartLevel();
        Host.RunFrames(3);
        Assert.Same(music, EngineObject.FindObjectOfType<MusicPlayer>());
        Assert.True(music.source.Time > before, "the tune goes on rather than starting again");

        // The reload emptied the hub; the music still hears the settings of the new scene.
        PrefManager.SetMusicVolume(0.25f);
        Assert.Equal(MusicPlayer.ClipVolume * 0.25f, music.source.Volume, 4);
        PrefManager.SetMusicActive(false);
        Assert.False(music.source.IsPlaying);
    }

    [Fact]
    public void TheTuneLoopsWithoutASeam()
    {
        var samples = GameMusic.Clip.Samples;
        Assert.True(GameMusic.Clip.Length > 3f);
        // A loop jumps from the last sample to the first; a large step there would be heard as a
        // click.
        Assert.True(MathF.Abs(samples[0] - samples[^1]) < 0.05f, $"{samples[0]} against {samples[^1]}");
    }
}
