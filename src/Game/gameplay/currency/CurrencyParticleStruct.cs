namespace Game.Gameplay;

/// <summary>One coin template per currency.</summary>
[Serializable]
public sealed class CurrencyParticleStruct
{
    public CurrencyType currenyType;
    public SceneObject particlePrefab = null!;
}
