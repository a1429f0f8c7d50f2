using Engine.Audio;

namespace Game.Framework;

/// <summary>One row of the sounds table.</summary>
[Serializable]
public sealed class AudioContainer
{
    public AudioType type;
    public AudioClip? clip;
    public Vector2 pitchRange = new(1f, 1f);
    public float clipVolume = 1f;
    public bool loop;
}
