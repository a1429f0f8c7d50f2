/*
 * Checks the clips in AudioClipFactory.All, looked up by name, for length, sample rate, peak level
 * and quiet ends.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class AudioClipFactoryTests
{
    public static TheoryData<string, float> Clips => new()
    {
        { "collect", 0.14f },
        { "fire", 0.28f },
        { "click", 0.04f },
        { "coin", 0.42f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void MadeClipsAreShortBoundedAndStartAndEndSilently(string name, float seconds)
    {
        // Single also fails when the name is missing or occurs twice.
        var clip = AudioClipFactory.All.Single(c => c.Name == name);
        var s = clip.Samples;

        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(AudioClipFactory.SampleRate, clip.Frequency);
        float peak = 0f;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        Assert.Equal(AudioClipFactory.Peak, peak, 4);
        Assert.Equal(0f, s[0]);
        // The first sample must be exactly zero, while the last may still be up to 0.01 away from
        // it.
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
    }
}
