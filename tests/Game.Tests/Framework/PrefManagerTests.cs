/*
 * Pins the stored player preferences: first-run defaults, currency limits, flags kept as numbers,
 * the daily gift time and the events raised on changes. Tests write either through PrefManager or
 * straight into Preferences, the latter to plant values the setters would not produce. Events are
 * subscribed after the starting values are set, so that only the change under test is counted.
 */
using Engine.Storage;

namespace Game.Tests.Framework;

public sealed class PrefManagerTests : GameFixture
{
    [Fact]
    public void FreshInstallationDefaults()
    {
        // Nothing has been stored yet, so these are the fallback values; level 1 and 100 diamonds
        // are the ones a new player starts with.
        Assert.Equal(1, PrefManager.GetLevel);
        Assert.Equal(0, PrefManager.GetMoney);
        Assert.Equal(100, PrefManager.GetDiamond);
        Assert.Equal(0, PrefManager.GetLevelTryCount);
        Assert.Equal(0, PrefManager.AdvertisementTicket);
        Assert.False(PrefManager.HasAdvertisementTicketKey);
        Assert.Equal((1, 1, 1), (PrefManager.GetSound, PrefManager.GetMusic, PrefManager.GetVibration));
        Assert.True(PrefManager.IsSoundFXActive);
        Assert.True(PrefManager.IsMusicActive);
        Assert.Equal(1f, PrefManager.GetSoundFXVolume);
        Assert.Equal(1f, PrefManager.GetMusicVolume);
        Assert.False(PrefManager.IsPushNotificationActive);
        Assert.False(PrefManager.IsByPass);
        Assert.False(PrefManager.IsRateUsRequested());
        Assert.False(PrefManager.IsCoffeeBreakPanelTutoPlayed);
    }

    [Fact]
    public void ChangeMoneyNeverGoesBelowZeroAndAnnouncesOnce()
    {
        PrefManager.SetMoney(30);
        int announced = 0;
        ActionManager.OnMoneyChanged += () => announced++;
        // 30 - 50 would be -20; the balance stops at 0 and is still announced, once.
        PrefManager.ChangeMoney(-50);
        Assert.Equal(0, PrefManager.GetMoney);
        // The fallback of -1 shows that a 0 was really stored, since a missing key would return
        // -1.
        Assert.Equal(0, Preferences.GetInt(KorvUtil.PKEY_MONEY, -1));
        Assert.Equal(1, announced);
    }

    /// <summary>
    /// A negative count is dropped without an event and the old count of 5 stays. Zero is a valid
    /// count and is announced like any other.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 5, 0)]
    [InlineData(0, 5, 0, 1)]
    [InlineData(3, 5, 3, 1)]
    public void TicketGuardIgnoresNegativeCounts(int write, int before, int expected, int events)
    {
        PrefManager.AdvertisementTicket = before;
        int announced = 0;
        ActionManager.AdvertisementTicketCountChanged += () => announced++;
        PrefManager.AdvertisementTicket = write;
        Assert.Equal(expected, PrefManager.AdvertisementTicket);
        Assert.Equal(events, announced);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void FlagsReadTrueOnlyForOne(int stored, bool expected)
    {
        foreach (var key in new[] { KorvUtil.PKEY_BYPASS, PrefManager.PKEY_SOUND_FX_STATE, PrefManager.PKEY_MUSIC_STATE, PrefManager.PKEY_PUSH_NOTIFICATION, PrefManager.RATE_US_REQUEST_PREF, PrefManager.COFFEE_BREAK_PANEL_TUTO })
        {
            // Writes the raw number past the setters, so values such as 2 and -1 can be tried;
            // only 1 may read as true.
            Preferences.SetInt(key, stored);
        }

        Preferences.SetInt(KorvUtil.PKEY_VIBRATION, stored);
        Assert.Equal(expected, PrefManager.IsByPass);
        Assert.Equal(expected, PrefManager.IsSoundFXActive);
        Assert.Equal(expected, PrefManager.IsMusicActive);
        Assert.Equal(expected, PrefManager.IsPushNotificationActive);
        Assert.Equal(expected, PrefManager.IsRateUsRequested());
        Assert.Equal(expected, PrefManager.IsCoffeeBreakPanelTutoPlayed);
        // Vibration is returned as the stored number, without the reduction to true or false.
        Assert.Equal(stored, PrefManager.GetVibration);
    }

    [Fact]
    public void FlagSettersStoreOneAndZero()
    {
        PrefManager.SetByPass(true);
        // The fallback of -5 can be neither result, so a setter that stored nothing would be
        // noticed.
        Assert.Equal(1, Preferences.GetInt(KorvUtil.PKEY_BYPASS, -5));
        PrefManager.SetByPass(false);
        Assert.Equal(0, Preferences.GetInt(KorvUtil.PKEY_BYPASS, -5));
    }

    [Fact]
    public void MusicSwitchReportsTheStoredVolume()
    {
        PrefManager.SetMusicVolume(0.4f);
        (SettingButtonType Type, float Value)? seen = null;
        ActionManager.OnAudioSliderChanged += (t, v) => seen = (t, v);
        PrefManager.SetMusicActive(false);
        // Switching music off reports the volume of 0.4, not 0: the switch and the volume are
        // separate settings, and the slider keeps its place.
        Assert.Equal((SettingButtonType.Music, 0.4f), seen);
    }

    [Fact]
    public void DailyGiftTimeRoundTripsToTheSecondAndFallsBack()
    {
        // Without a stored time the result is the far end of the calendar, whereas an unreadable
        // one gives DateTime.MinValue. The two cases lie at opposite ends, so code comparing with
        // the current time treats them differently.
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 59), PrefManager.GetDailyGiftTime());
        // The 750 milliseconds are there to be lost, as the stored text goes only to whole
        // seconds.
        var when = new DateTime(2026, 12, 23, 14, 5, 9, 750);
        PrefManager.SetDailyGiftTime(when);
        Assert.Equal(new DateTime(2026, 12, 23, 14, 5, 9), PrefManager.GetDailyGiftTime());
        Preferences.SetString(PrefManager.PKEY_DAILY_GIFT_TIME, "not a date");
        Assert.Equal(DateTime.MinValue, PrefManager.GetDailyGiftTime());
    }

    [Fact]
    public void CurrencyOperationsMapTypes()
    {
        PrefManager.SetMoney(10);
        Assert.Equal(0, KorvUtil.GetCurrency(CurrencyType.None));
        int changes = 0;
        ActionManager.OnMoneyChanged += () => changes++;
        ActionManager.OnDiamondChanged += () => changes++;
        KorvUtil.ChangeCurrency(CurrencyType.MenuXP, 10);
        // MenuXP has no balance behind it, so the change must raise neither event.
        Assert.Equal(0, changes);
        KorvUtil.ChangeCurrency(CurrencyType.Diamond, 5);
        // The starting 100 diamonds plus 5.
        Assert.Equal(105, PrefManager.GetDiamond);
        // Having exactly the price is enough; one more than the balance is not.
        Assert.True(KorvUtil.HasEnoughCurrency(CurrencyType.Gold, 10));
        Assert.False(KorvUtil.HasEnoughCurrency(CurrencyType.Gold, 11));
        // 7 is no defined gift type and must map to None instead of throwing.
        Assert.Equal(CurrencyType.None, KorvUtil.GetCurrencyType((CurrencyGiftType)7));
    }
}
