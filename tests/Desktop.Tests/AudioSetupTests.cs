/*
 * Opens an audio device with sound wanted and unwanted, and checks that the logged "Sound is" line
 * agrees with the device and that playback calls run without throwing.
 */
using Desktop.Audio;
using Engine;
using Engine.Audio;

namespace Desktop.Tests;

public sealed class AudioSetupTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheChosenDeviceAlwaysPlaysAndSaysInOneLineWhetherSoundIsOn(bool wantSound)
    {
        // Earlier messages are dropped so that the single-line check counts only what Open logs.
        Debug.ClearRecent();
        using var device = AudioSetup.Open(wantSound);

        var lines = Debug.Recent.Where(l => l.Message.StartsWith("Sound is", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Equal(device.IsAudible, lines[0].Message.StartsWith("Sound is on", StringComparison.Ordinal));
        if (!wantSound)
        {
            Assert.False(device.IsAudible);
        }

        int voice = device.Play(AudioClipFactory.Click, 0.5f, 1.2f, loop: true);
        Assert.NotEqual(0, voice);
        device.SetVoice(voice, 0.2f, 0.9f, loop: false);
        device.Pause(voice, true);
        device.Pause(voice, false);
        device.Update(1f / 60f);
        device.Stop(voice);
        // Stopping a voice already stopped must be harmless.
        device.Stop(voice);
        device.SetMasterVolume(0.3f);
    }
}
