using Engine.Audio;

namespace Game.Framework;

/// <summary>One pooled source and its sound type.</summary>
public sealed class AudioPool
{
    public AudioSource sound = null!;
    public AudioType audioType;

    /// <summary>Its return to the idle list, made once so that every use's scheduled return is the same delegate.</summary>
    [NonSerialized]
    public Action? returnToPool;
}
