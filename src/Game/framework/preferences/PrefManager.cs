using System.Globalization;
using Engine.Storage;

namespace Game.Framework;

using Game.Core;

/// <summary>
/// The only reader and writer of the preference store. Flags are stored as 1 and 0 and read as
/// true only for 1. A few writes announce themselves through hub slots so displays follow at once.
/// Stored numbers are kept in their valid ranges (the level at least 1, money and diamonds never
/// negative), and sums saturate at the integer limits instead of wrapping. Values that change
/// together are stored in one write (<see cref="Preferences.Apply"/>). Every key is written here
/// once; <see cref="KorvUtil"/>'s key constants name the same texts.
/// </summary>
public static class PrefManager
{
    public const string PKEY_LEVEL = "Level";
    public const string PKEY_MONEY = "Money";
    public const string PKEY_DIAMOND = "diamond";
    public const string PKEY_SOUND = "Sound";
    public const string PKEY_MUSIC = "Music";
    public const string PKEY_VIBRATION = "Vibration";
    public const string PKEY_BYPASS = "Bypass";
    public const string LEVEL_TRY_COUNT = "level_try_count";
    public const string COFFEE_BREAK_PANEL_TUTO = "coffee_break_panel_tuto";
    public const string RATE_US_REQUEST_PREF = "rate_us_request_pref";
    public const string AD_TICKET_PKEY = "ad_ticket";
    public const string PKEY_DAILY_GIFT_TIME = "daily_gift_time";
    public const string PKEY_DAILY_GIFT_INDEX = "daily_gift_index";
    public const string PKEY_PUSH_NOTIFICATION = "push_notification_status";
    public const string PKEY_MUSIC_STATE = "Music_state";
    public const string PKEY_MUSIC_VOLUME = "music_volume";
    public const string PKEY_SOUND_FX_STATE = "sound_state";
    public const string PKEY_SOUND_FX_VOLUME = "sound_volume";

    /// <summary>An upgrade paid for whose record is not yet known to be stored: "type:from:to".</summary>
    public const string PKEY_UPGRADE_PURCHASE = "upgrade_purchase";

    // Level: a stored 0 or below (an old or edited file) plays as level 1.
    public static int GetLevel => Math.Max(1, Preferences.GetInt(PKEY_LEVEL, 1));

    public static void SetLevel(int level) => Preferences.SetInt(PKEY_LEVEL, Math.Max(1, level));

    public static void ResetLevel() => SetLevel(1);

    public static void IncrementLevel() => SetLevel(Sum(GetLevel, 1));

    public static void DecrementLevel() => SetLevel(Sum(GetLevel, -1));

    /// <summary>Stores the bypass flag and the level moved by <paramref name="delta"/> in one write, as the level flow changes both before a reload.</summary>
    public static void SetByPassAndMoveLevel(bool byPass, int delta) => Preferences.Apply(new PreferenceChanges()
        .SetInt(PKEY_BYPASS, byPass ? 1 : 0)
        .SetInt(PKEY_LEVEL, Math.Max(1, Sum(GetLevel, delta))));

    // Money and diamonds: never negative, and a sum past the integer limit stays at the limit.
    public static int GetMoney => Math.Max(0, Preferences.GetInt(PKEY_MONEY, 0));

    public static void SetMoney(int money)
    {
        Preferences.SetInt(PKEY_MONEY, Math.Max(0, money));
        ActionManager.OnMoneyChanged?.Invoke();
    }

    public static void ChangeMoney(int delta) => SetMoney(Sum(GetMoney, delta));

    public static int GetDiamond => Math.Max(0, Preferences.GetInt(PKEY_DIAMOND, 100));

    public static void SetDiamond(int diamond)
    {
        Preferences.SetInt(PKEY_DIAMOND, Math.Max(0, diamond));
        ActionManager.OnDiamondChanged?.Invoke();
    }

    public static void ChangeDiamond(int delta) => SetDiamond(Sum(GetDiamond, delta));

    // An upgrade bought with money: the money and a note of what it bought are stored in one write
    // before the upgrade's record is saved, and the note is removed once the record is saved. A
    // process killed in between leaves the note, and the next level start completes the upgrade
    // (see PlayerProgress.CompletePendingPurchase): the price is never paid without the upgrade,
    // nor the upgrade had without the price.

    /// <summary>Pays <paramref name="price"/> and notes the upgrade of <paramref name="kind"/> from level <paramref name="from"/> to <paramref name="to"/>, in one write.</summary>
    public static void BeginUpgradePurchase(int kind, int from, int to, int price) => Preferences.Apply(new PreferenceChanges()
        .SetInt(PKEY_MONEY, Math.Max(0, Sum(GetMoney, -price)))
        .SetString(PKEY_UPGRADE_PURCHASE, string.Create(CultureInfo.InvariantCulture, $"{kind}:{from}:{to}")));

    /// <summary>The upgrade's record is stored: forgets the note and announces the new money.</summary>
    public static void CompleteUpgradePurchase()
    {
        Preferences.DeleteKey(PKEY_UPGRADE_PURCHASE);
        ActionManager.OnMoneyChanged?.Invoke();
    }

    /// <summary>The upgrade paid for whose record may not have been stored, if any (the kind as the upgrade system numbers it).</summary>
    public static bool TryGetUpgradePurchase(out int kind, out int from, out int to)
    {
        kind = from = to = 0;
        var parts = Preferences.GetString(PKEY_UPGRADE_PURCHASE, string.Empty).Split(':');
        return parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out kind)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out from)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out to);
    }

    /// <summary>Forgets the purchase note (a note that cannot be read is dropped too).</summary>
    public static void ClearUpgradePurchase() => Preferences.DeleteKey(PKEY_UPGRADE_PURCHASE);

    // Try counter
    public static int GetLevelTryCount => Preferences.GetInt(LEVEL_TRY_COUNT, 0);

    public static void IncrementTryCount() => Preferences.SetInt(LEVEL_TRY_COUNT, Sum(GetLevelTryCount, 1));

    // Bypass flag
    public static bool IsByPass => Preferences.GetInt(PKEY_BYPASS, 0) == 1;

    public static void SetByPass(bool value) => Preferences.SetInt(PKEY_BYPASS, value ? 1 : 0);

    // Simple audio and vibration switches (raw integers)
    public static int GetSound => Preferences.GetInt(PKEY_SOUND, 1);

    public static void SetSound(int value) => Preferences.SetInt(PKEY_SOUND, value);

    public static int GetMusic => Preferences.GetInt(PKEY_MUSIC, 1);

    public static void SetMusic(int value) => Preferences.SetInt(PKEY_MUSIC, value);

    public static int GetVibration => Preferences.GetInt(PKEY_VIBRATION, 1);

    public static void SetVibration(int value) => Preferences.SetInt(PKEY_VIBRATION, value);

    // Framework audio settings
    public static bool IsSoundFXActive => Preferences.GetInt(PKEY_SOUND_FX_STATE, 1) == 1;

    public static bool IsMusicActive => Preferences.GetInt(PKEY_MUSIC_STATE, 1) == 1;

    public static float GetSoundFXVolume => Preferences.GetFloat(PKEY_SOUND_FX_VOLUME, 1f);

    public static float GetMusicVolume => Preferences.GetFloat(PKEY_MUSIC_VOLUME, 1f);

    public static void SetSoundFXActive(bool active)
    {
        Preferences.SetInt(PKEY_SOUND_FX_STATE, active ? 1 : 0);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.SoundFX, GetSoundFXVolume);
    }

    public static void SetMusicActive(bool active)
    {
        Preferences.SetInt(PKEY_MUSIC_STATE, active ? 1 : 0);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.Music, GetMusicVolume);
    }

    public static void SetSoundFXVolume(float value)
    {
        Preferences.SetFloat(PKEY_SOUND_FX_VOLUME, value);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.SoundFX, value);
    }

    public static void SetMusicVolume(float value)
    {
        Preferences.SetFloat(PKEY_MUSIC_VOLUME, value);
        ActionManager.OnAudioSliderChanged?.Invoke(SettingButtonType.Music, value);
    }

    public static bool IsPushNotificationActive => Preferences.GetInt(PKEY_PUSH_NOTIFICATION, 0) == 1;

    public static void SetPushNotification(bool active) => Preferences.SetInt(PKEY_PUSH_NOTIFICATION, active ? 1 : 0);

    // Advertisement tickets
    public static int AdvertisementTicket
    {
        get => Preferences.GetInt(AD_TICKET_PKEY, 0);
        set
        {
            // A negative count is a caller's fault: nothing is stored and nobody is told.
            if (value < 0)
            {
                return;
            }

            Preferences.SetInt(AD_TICKET_PKEY, value);
            ActionManager.AdvertisementTicketCountChanged?.Invoke();
        }
    }

    public static bool HasAdvertisementTicketKey => Preferences.HasKey(AD_TICKET_PKEY);

    // One-time flags
    public static bool IsRateUsRequested() => Preferences.GetInt(RATE_US_REQUEST_PREF, 0) == 1;

    public static void SetRateUsRequested(bool value) => Preferences.SetInt(RATE_US_REQUEST_PREF, value ? 1 : 0);

    public static bool IsCoffeeBreakPanelTutoPlayed
    {
        get => Preferences.GetInt(COFFEE_BREAK_PANEL_TUTO, 0) == 1;
        set => Preferences.SetInt(COFFEE_BREAK_PANEL_TUTO, value ? 1 : 0);
    }

    // Daily gift, stored as the current culture's general date and time text
    public static DateTime GetDailyGiftTime()
    {
        var text = Preferences.GetString(PKEY_DAILY_GIFT_TIME, DateTime.MaxValue.ToString(CultureInfo.CurrentCulture));
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
    }

    public static void SetDailyGiftTime(DateTime time) => Preferences.SetString(PKEY_DAILY_GIFT_TIME, time.ToString(CultureInfo.CurrentCulture));

    public static int GetDailyGiftIndex() => Preferences.GetInt(PKEY_DAILY_GIFT_INDEX, 0);

    public static void SetDailyGiftIndex(int index) => Preferences.SetInt(PKEY_DAILY_GIFT_INDEX, index);

    public static void IncrementDailyGiftIndex(int amount) => SetDailyGiftIndex(Sum(GetDailyGiftIndex(), amount));

    /// <summary>a + b, held at the integer limits instead of wrapping.</summary>
    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
