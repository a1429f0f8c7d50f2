/*
 * Drives AudioSource components frame by frame against a NullAudioDevice and checks when they
 * play, where they stand and how many voices they hold. The frame counts rest on steps of 1/60 s,
 * so a 1.2 s clip lasts 72 frames. The constructor installs the device before a test makes its
 * first source, and Clip and Source build the silent clip and the speaker that most tests start
 * from. Many tests stop one frame short of the expected end and then take a single step, which
 * pins the end to an exact frame.
 */
using Engine.Audio;
using Engine.Routines;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineFixture
{
    /// <summary>
    /// At 1000 samples per second a sample is one millisecond, so a 1.2 s clip has 1200 of them.
    /// </summary>
    private const int SampleRate = 1000;

    private readonly NullAudioDevice _device = new();

    public AudioSourceTests() => AudioSystem.Device = _device;

    /// <summary>
    /// The product of two floats can land just below a whole number; rounding before the cast
    /// avoids losing a sample.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", new float[(int)MathF.Round(seconds * SampleRate)], SampleRate);

    private static AudioSource Source(AudioClip clip, float pitch = 1f, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        // With PlayOnAwake off, only the test's own call to Play starts the source.
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Pitch = pitch;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The frames follow from 60 × 1.2 / pitch: 72 at normal speed, 36 at double and 144 at half.
    /// </summary>
    [Theory]
    [InlineData(1f, 72)]
    [InlineData(2f, 36)]
    [InlineData(0.5f, 144)]
    public void NonLoopingSourceStopsWhenTheClipHasPlayedOutAtItsPitch(float pitch, int framesToEnd)
    {
        var source = Source(Clip(1.2f), pitch);
        source.Play();

        Host.RunFrames(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, _device.VoiceCount);

        Host.Step();
        Assert.False(source.IsPlaying);
        // Playing out puts the position back to zero and gives the voice back to the device, not
        // just the playing flag.
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, _device.VoiceCount);
    }

    [Fact]
    public void PlayingRunsOnRealTimeEvenWhileGameTimeIsStopped()
    {
        var source = Source(Clip(1.2f));
        // If the source followed scaled time, its position would never move and it would still be
        // playing after 72 frames.
        Time.TimeScale = 0f;
        source.Play();
        Host.RunFrames(72);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SourceStartedDuringAFrameCountsFromTheNextFrame()
    {
        var source = Source(Clip(0.5f));
        TimedCall.Start(StartAfterOneFrame(source));
        Host.Step();
        Assert.True(source.IsPlaying);
        // Play was called inside the frame that just ran, and that frame must not count, so the
        // position is still zero. The 0.5 s clip then needs 30 full frames: playing after 29, over
        // after one more.
        Assert.Equal(0f, source.Time);

        Host.RunFrames(29);
        Assert.True(source.IsPlaying);
        Host.Step();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The yield puts off Play until the routine is resumed, so the source starts in the middle of
    /// a frame rather than between two.
    /// </summary>
    private static System.Collections.IEnumerator StartAfterOneFrame(AudioSource source)
    {
        yield return null;
        source.Play();
    }

    [Fact]
    public void LoopingSourceKeepsPlayingAndWrapsItsPosition()
    {
        var source = Source(Clip(0.5f), loop: true);
        source.Play();
        Host.RunFrames(75); // 1.25 s: two and a half times round
        Assert.True(source.IsPlaying);
        // 1.25 s less two full rounds of 0.5 s leaves 0.25 s.
        Assert.InRange(source.Time, 0.24f, 0.26f);

        // Turning the loop off lets the current round finish: from 0.25 s there are 0.25 s left,
        // which is 15 frames.
        source.Loop = false;
        Host.RunFrames(15);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Ways to end playback, each with a label that the test passes to its assertion so a failure
    /// names the case.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Stoppers => new()
    {
        { "Stop", s => s.Stop() },
        { "disable the component", s => s.Enabled = false },
        { "deactivate the object", s => s.SceneObject.SetActive(false) },
        { "change the clip", s => s.Clip = Clip(2f) },
        { "destroy the object", s => EngineObject.DestroyImmediate(s.SceneObject) },
    };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void SourceStopsAndReleasesItsVoice(string how, Action<AudioSource> stop)
    {
        // A looping source doesn't run out by itself, so only the action under test can end it.
        var source = Source(Clip(1.2f), loop: true);
        source.Play();
        Host.RunFrames(10);

        stop(source);

        Assert.False(source.IsPlaying, how);
        Assert.Equal(0, _device.VoiceCount);
        // The audio system must drop the source as well, or it would go on updating one that no
        // longer plays.
        Assert.Equal(0, World.Current.GetSystem<AudioSystem>().ActiveSourceCount);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnpaused()
    {
        var source = Source(Clip(1f));
        source.Play();
        Host.RunFrames(30);
        source.Pause();
        // The 120 frames are 2 s, longer than the whole clip, so a pause that let time run on
        // would be noticed. The position stays at 0.5 s, which leaves 30 frames after UnPause.
        Host.RunFrames(120);
        Assert.False(source.IsPlaying);
        Assert.InRange(source.Time, 0.49f, 0.51f);

        source.UnPause();
        Host.RunFrames(29);
        Assert.True(source.IsPlaying);
        Host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsTheSourceEachTimeItIsEnabled()
    {
        var obj = new SceneObject("speaker");
        // The object is inactive while the clip is assigned, so activating it is the first moment
        // the source can start with something to play.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Clip(0.2f);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // The 0.2 s clip is over after 12 frames, so 20 are enough; the source has to start afresh
        // when it is enabled again.
        Host.RunFrames(20);
        Assert.False(source.IsPlaying);

        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);

        source.PlayOnAwake = false;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingADisabledSourceWarnsAndDoesNothing()
    {
        var source = Source(Clip(1f));
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.VoiceCount);
        Assert.True(Debug.RecentContains("Can not play a disabled audio source"));
    }

    [Fact]
    public void VolumeAndPitchChangesReachThePlayingVoiceClamped()
    {
        var source = Source(Clip(1f));
        source.Play();
        // The voice number is read after Play, once the source holds a voice, and is then used to
        // ask the device what it received.
        int voice = source.Voice;

        source.Volume = 0.25f;
        source.Pitch = 1.5f;
        Assert.Equal(0.25f, _device.VoiceVolume(voice));
        Assert.Equal(1.5f, _device.VoicePitch(voice));

        // Volume is held to at most 1 and pitch to at least 0; the source reports the clamped
        // values, and the device must get the clamped volume too.
        source.Volume = 4f;
        source.Pitch = -1f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, source.Pitch);
        Assert.Equal(1f, _device.VoiceVolume(voice));
    }

    /// <summary>
    /// NaN has its own row because ordinary comparisons let it slip through a clamp; here it must
    /// turn into full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void MasterVolumeIsClampedAndReachesTheDevice(float set, float expected)
    {
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, _device.MasterVolume);
    }

    [Fact]
    public void MasterVolumeStartsAtOneInAFreshWorld()
    {
        AudioListener.Volume = 0.2f;
        World.Reset();
        Assert.Equal(1f, AudioListener.Volume);
        // The device object outlives the reset, so the new world has to send its volume of 1 to
        // the device and not only report it.
        Assert.Equal(1f, _device.MasterVolume);
    }

    [Fact]
    public void CopyOfATemplateKeepsTheSettingsAndPlaysOnItsOwn()
    {
        // A source on a template must stay silent, while its copy starts by itself, since
        // PlayOnAwake was left at its default. The clip is shared by reference and not duplicated.
        var template = SceneObject.CreateTemplate("speaker");
        var original = template.AddComponent<AudioSource>();
        original.Clip = Clip(0.5f);
        original.Volume = 0.4f;
        original.Pitch = 2f;
        original.Loop = true;

        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.Same(original.Clip, copy.Clip);
        Assert.Equal((0.4f, 2f, true), (copy.Volume, copy.Pitch, copy.Loop));
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
    }
}
