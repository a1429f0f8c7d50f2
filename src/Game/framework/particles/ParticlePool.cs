namespace Game.Framework;

/// <summary>One pooled effect and its type.</summary>
public sealed class ParticlePool
{
    public SceneObject particle = null!;
    public ParticleType particleType;
}
