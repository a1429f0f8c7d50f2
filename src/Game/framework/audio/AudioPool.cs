using Engine.Audio;

namespace Game.Framework;

/// <summary>One pooled source and its sound type.</summary>
public sealed class AudioPool
{
    public AudioSource sound = null!;
    public AudioType audioType;
}
