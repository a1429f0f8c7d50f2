using Engine.Audio;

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

/// <summary>One pooled source and its sound type.</summary>
public sealed class AudioPool
{
    public AudioSource sound = null!;
    public AudioType audioType;

    /// <summary>Its return to the idle list, made once so that every use's scheduled return is the same delegate.</summary>
    [NonSerialized]
    public Action? returnToPool;
}
