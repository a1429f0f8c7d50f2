namespace Game.Framework;

/// <summary>The currencies a gift can pay in.</summary>
public enum CurrencyGiftType
{
    Gold = 0,
    Diamond = 1,
}
