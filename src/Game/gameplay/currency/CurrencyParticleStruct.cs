namespace Game.Gameplay;

using Game.Framework;

/// <summary>One coin template per currency.</summary>
[Serializable]
public sealed class CurrencyParticleStruct
{
    public CurrencyType currenyType;
    public SceneObject particlePrefab = null!;
}
