/*
 * Drives the demo scene headlessly through simulated taps and checks the sound button and the
 * volume slider. The constructor builds a new world with a silent audio device for each test, and
 * Tap and CentreOf turn components into pointer input.
 */
using System.Numerics;
using Desktop.Demo;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;

namespace Desktop.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private readonly NullAudioDevice _device = new();
    private readonly HeadlessHost _host;

    public DemoSceneTests()
    {
        // The world is reset before the host and scene are set up, and two frames run before a
        // test reads any rectangle.
        World.Reset();
        Screen.Device = DeviceProfile.Phone;
        AudioSystem.Device = _device;
        _host = new HeadlessHost();
        DemoScene.Register();
        World.Current.Scenes.LoadSceneNow(DemoScene.SceneName);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The audio device is static, so a new one replaces this test's.
    /// </summary>
    public void Dispose() => AudioSystem.Device = new NullAudioDevice();

    /// <summary>
    /// Press and release each get their own step, so a frame sees the pointer down before it goes
    /// up.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _host.Input.PressPointer(at);
        _host.Step();
        _host.Input.ReleasePointer();
        _host.Step();
    }

    private static Vector2 CentreOf(Component c)
    {
        var rect = UISystem.Instance.GetScreenRect((RectTransform)c.Transform);
        return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
    }

    [Fact]
    public void EachTapOnTheButtonPlaysTheNextSound()
    {
        var board = EngineObject.FindObjectOfType<SoundBoard>()!;
        var played = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            Tap(CentreOf(EngineObject.FindObjectOfType<Button>()!));
            played.Add(board.LastPlayed!.Name);
            Assert.True(board.source!.IsPlaying);
        }

        Assert.Equal(["collect", "fire", "click"], played);
    }

    [Fact]
    public void TheSliderSetsTheMasterVolume()
    {
        var slider = EngineObject.FindObjectOfType<Slider>()!;
        var track = UISystem.Instance.GetScreenRect((RectTransform)slider.Transform);

        Tap(new Vector2(track.X + (track.Width * 0.25f), track.Y + (track.Height / 2f)));

        // A tap a quarter along the track should give about 0.25.
        Assert.InRange(AudioListener.Volume, 0.2f, 0.3f);
        Assert.Equal(AudioListener.Volume, _device.MasterVolume);
    }
}
