using Engine;
using Engine.Audio;

namespace Desktop.Demo;

/// <summary>Plays the synthesised sounds one after another, each press the next, with a little pitch variety.</summary>
public sealed class SoundBoard : Behaviour
{
    [NonSerialized]
    private int _next;

    public AudioSource? source;

    /// <summary>The clip the last press played.</summary>
    public AudioClip? LastPlayed { get; private set; }

    public void PlayNext()
    {
        if (!source)
        {
            return;
        }

        var clips = AudioClipFactory.All;
        var clip = clips[_next % clips.Count];
        _next++;
        source!.Clip = clip;
        source.Pitch = RandomSource.Range(0.95f, 1.05f);
        source.Play();
        LastPlayed = clip;
    }
}
