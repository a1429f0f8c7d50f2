namespace Game.Core;

/// <summary>Sources of currency transactions for the analytics transaction event.</summary>
public static class TransactionSource
{
    public const string INTERSTITIAL_GIFT = "inter_gift";
    public const string NONE = "none";
}
