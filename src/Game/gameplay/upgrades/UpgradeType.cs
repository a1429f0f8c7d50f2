namespace Game.Gameplay;

/// <summary>The four magazine upgrades; the number is part of the stored purchase note.</summary>
public enum UpgradeType
{
    GearSize = 0,
    Speed = 1,
    Time = 2,
    Damage = 3,
}
