/*
 * Lets callers work with a currency or setting chosen by enum value instead of calling a separate
 * PrefManager member for each. Reads and changes go to PrefManager, which does the storing and
 * clamping, and listeners attach to the ActionManager slots that PrefManager invokes after a
 * change. Only gold and diamonds are backed here; the other currency types fall through to a
 * neutral result or do nothing. The class holds no state of its own besides constant strings.
 */
namespace Game.Framework;

using Game.Core;

/// <summary>Currency operations over the preference store, and the shared string constants.</summary>
public static class KorvUtil
{
    // The preference keys are written once, in PrefManager; these name the same texts.
    public const string PKEY_LEVEL = PrefManager.PKEY_LEVEL;
    public const string PKEY_MONEY = PrefManager.PKEY_MONEY;
    public const string PKEY_SOUND = PrefManager.PKEY_SOUND;
    public const string PKEY_MUSIC = PrefManager.PKEY_MUSIC;
    public const string PKEY_VIBRATION = PrefManager.PKEY_VIBRATION;
    public const string PKEY_BYPASS = PrefManager.PKEY_BYPASS;

    public const string MAIN_SCENE = "Main";
    public const string LEVELS = "Levels";
    /// <summary>
    /// Built at run time because Path.Combine uses the platform's separator, so it cannot be const.
    /// It ends in a space.
    /// </summary>
    public static readonly string LEVELS_PATH = Path.Combine(LEVELS, "Level ");
    public const string ANIM_SPEED = "anim_speed";
    public const string ANIM_MODE = "AnimMode";
    public const string TOAST_MESSAGE_AD = "Ad is not ready!";
    public const string TOAST_MESSAGE_AD_FAIL = "Ad is not completed!";
    public const string INTERNET_CONNECTION_FAILED = "Internet connection failed!";
    public const string EXT_JSON = ".json";

    public const string PROP_EMISSION_COLOR = "_EmissionColor";
    public const string PROP_EMISSION_TEXTURE = "_EmissionMap";
    public const string PROP_MAIN_TEXTURE = "_MainTex";
    public const string PROP_COLOR = "_Color";
    /// <summary>
    /// Same property as PROP_MAIN_TEXTURE, so setting one overwrites the other.
    /// </summary>
    public const string PROP_ALBEDO = "_MainTex";
    public const string PROP_SMOOTHNESS = "_Glossiness";
    public const string PROP_METALLIC = "_Metallic";
    public const string PROP_ALPHA_CUTOFF = "_Cutoff";

    /// <summary>
    /// A balance equal to the price is enough: 100 against 100 passes. None and MenuXP fail even at
    /// price 0.
    /// </summary>
    public static bool HasEnoughCurrency(CurrencyType type, int price) => type switch
    {
        CurrencyType.Gold => PrefManager.GetMoney >= price,
        CurrencyType.Diamond => PrefManager.GetDiamond >= price,
        _ => false,
    };

    public static int GetCurrency(CurrencyType type) => type switch
    {
        CurrencyType.Gold => PrefManager.GetMoney,
        CurrencyType.Diamond => PrefManager.GetDiamond,
        _ => 0,
    };

    /// <summary>
    /// A negative amount spends. PrefManager stops the balance at 0, so 30 changed by -50 becomes 0
    /// with no sign of the shortfall; call HasEnoughCurrency first when the full price must be
    /// covered. Listeners are told through PrefManager's setters.
    /// </summary>
    public static void ChangeCurrency(CurrencyType type, int amount)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                PrefManager.ChangeMoney(amount);
                break;
            case CurrencyType.Diamond:
                PrefManager.ChangeDiamond(amount);
                break;
        }
    }

    /// <summary>
    /// The listener receives no amount, so it has to read the new balance itself, for example with
    /// GetCurrency. It is not called on adding, only when PrefManager next announces a change.
    /// </summary>
    public static void AddCurrencyListener(CurrencyType type, Action listener)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                ActionManager.OnMoneyChanged += listener;
                break;
            case CurrencyType.Diamond:
                ActionManager.OnDiamondChanged += listener;
                break;
        }
    }

    /// <summary>
    /// Pass an equal delegate and the same type as when adding; a newly written lambda would not
    /// match, and the old listener would stay attached.
    /// </summary>
    public static void RemoveCurrencyListener(CurrencyType type, Action listener)
    {
        switch (type)
        {
            case CurrencyType.Gold:
                ActionManager.OnMoneyChanged -= listener;
                break;
            case CurrencyType.Diamond:
                ActionManager.OnDiamondChanged -= listener;
                break;
        }
    }

    /// <summary>
    /// Maps by name, so the two enums may be numbered independently. An unknown gift type becomes
    /// None, for which GetCurrency gives 0 and ChangeCurrency does nothing.
    /// </summary>
    public static CurrencyType GetCurrencyType(CurrencyGiftType giftType) => giftType switch
    {
        CurrencyGiftType.Gold => CurrencyType.Gold,
        CurrencyGiftType.Diamond => CurrencyType.Diamond,
        _ => CurrencyType.None,
    };

    /// <summary>The current state of a setting.</summary>
    public static bool IsActive(SettingButtonType type) => type switch
    {
        SettingButtonType.PushNotification => PrefManager.IsPushNotificationActive,
        SettingButtonType.SoundFX => PrefManager.IsSoundFXActive,
        SettingButtonType.Music => PrefManager.IsMusicActive,
        SettingButtonType.Vibration => PrefManager.GetVibration == 1,
        _ => false,
    };
}
