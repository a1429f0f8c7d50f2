namespace Game.Framework;

/// <summary>The effects of the particle pool.</summary>
public enum ParticleType
{
    Default = 0,
    ChibiPopParticle = 1,
}
