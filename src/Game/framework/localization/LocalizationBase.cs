using System.Reflection;

namespace Game.Framework;

/// <summary>
/// One language's player-visible texts, packaged under "Languages". The fields are the record's
/// keys; <see cref="Get"/> reads one by its <see cref="LocalizedTextKey"/>.
/// </summary>
public sealed class LocalizationBase : DataAsset
{
    public SystemLanguage language = SystemLanguage.English;

    public string TOAST_MESSAGE_AD = string.Empty;
    public string HIGH_SCORE = string.Empty;
    public string CLAIM = string.Empty;
    public string FAIL = string.Empty;
    public string YOU_NEED_MORE_DIAMOND = string.Empty;
    public string SWIPE_TO_PLAY = string.Empty;
    public string LVL_TEXT = string.Empty;
    public string RATE = string.Empty;
    public string SOUND = string.Empty;
    public string VIBRATION = string.Empty;
    public string RESTART = string.Empty;
    public string EXIT = string.Empty;
    public string RESUME = string.Empty;
    public string GET = string.Empty;
    public string SHOP = string.Empty;
    public string TAP_AND_HOLD = string.Empty;
    public string GET_FREE_TEXT = string.Empty;
    public string UNLOCK_RANDOM_TEXT = string.Empty;
    public string SUCCESS_TEXT = string.Empty;
    public string YOU_FAILED_TEXT = string.Empty;
    public string RETRY_TEXT = string.Empty;
    public string SECOND_CHANCE_TEXT = string.Empty;
    public string OPEN_ALL_TEXT = string.Empty;
    public string CONTINUE_TEXT = string.Empty;
    public string ON_TEXT = string.Empty;
    public string OFF_TEXT = string.Empty;
    public string SHOWROOM_CLAIM_TEXT = string.Empty;
    public string MUSIC_TEXT = string.Empty;

    // The game's own texts that the fields above do not cover. They follow the framework's fields, so
    // a record written for those alone still reads; a field it lacks falls back to English. Texts
    // with {0} are formats (the number goes there).
    public string NOTIFICATIONS_TEXT = string.Empty;
    public string PAUSED_TEXT = string.Empty;
    public string SIZE_TEXT = string.Empty;
    public string SPEED_TEXT = string.Empty;
    public string TIME_TEXT = string.Empty;
    public string DAMAGE_TEXT = string.Empty;
    public string MAX_TEXT = string.Empty;
    public string AD_NOT_COMPLETED_TEXT = string.Empty;
    public string AD_BREAK_TEXT = string.Empty;
    public string SECONDS_TEXT = string.Empty;
    public string COFFEE_BREAK_TEXT = string.Empty;
    public string COFFEE_GIFT_TEXT = string.Empty;
    public string COFFEE_INFO_TEXT = string.Empty;
    public string COFFEE_REWARD_TEXT = string.Empty;
    public string COFFEE_TUTORIAL_TITLE_TEXT = string.Empty;
    public string COFFEE_TUTORIAL_TEXT = string.Empty;
    public string TAP_TO_CONTINUE_TEXT = string.Empty;
    public string COFFEE_MORE_TITLE_TEXT = string.Empty;
    public string COFFEE_MORE_TEXT = string.Empty;
    public string COFFEE_MULTIPLIER_TEXT = string.Empty;
    public string NO_INTERNET_TITLE_TEXT = string.Empty;
    public string NO_INTERNET_TEXT = string.Empty;
    public string CONNECTION_LOST_TITLE_TEXT = string.Empty;
    public string CONNECTION_LOST_TEXT = string.Empty;
    public string CHECKING_TEXT = string.Empty;
    public string LOADING_TEXT = string.Empty;
    public string HOLD_TO_FIRE_TEXT = string.Empty;
    public string NO_AD_READY_TEXT = string.Empty;
    public string FAST_MODE_TEXT = string.Empty;

    // The key enumeration names the fields, so the lookup is built once from the names.
    private static readonly FieldInfo?[] Fields = Enum.GetValues<LocalizedTextKey>()
        .Select(k => typeof(LocalizationBase).GetField(k.ToString(), BindingFlags.Public | BindingFlags.Instance))
        .ToArray();

    public SystemLanguage Language => language;

    /// <summary>The text of one field; empty when the key is unknown or the field is empty.</summary>
    public string Get(LocalizedTextKey key)
    {
        int i = (int)key;
        return i >= 0 && i < Fields.Length && Fields[i]?.GetValue(this) is string s ? s : string.Empty;
    }
}
