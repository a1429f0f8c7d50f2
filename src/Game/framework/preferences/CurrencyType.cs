namespace Game.Framework;

/// <summary>The currencies of the preference store.</summary>
public enum CurrencyType
{
    Gold = 0,
    Diamond = 1,
    None = 2,
    MenuXP = 3,
}
