namespace Game.Gameplay;

using Game.Framework;

/// <summary>Where each currency's counter is on the status bar.</summary>
[Serializable]
public sealed class StatusBarField
{
    public CurrencyType currencyType;
    public Transform fieldTR = null!;
}
