/*
 * Follows a text from its language record to the label that shows it. LanguageRecords parses a
 * record, LanguageInitializer chooses one by the device language and answers Text and Format, and
 * TextLanguageUpdater writes content into labels. The small tests build their own initializer and
 * call Init themselves. The scene tests set Application.SystemLanguage before LoadMain, because
 * the labels take their texts from the record chosen by then; a later change needs
 * UpdateActiveLanguage.
 */
using System.Reflection;
using Engine.UI;

namespace Game.Tests.Settings;

/// <summary>The language records, the choice of language and the texts that read them.</summary>
public sealed class LanguageTests : SceneTouchFixture
{
    /// <summary>
    /// Only the language and one text are filled in, which is enough for tests that look at which
    /// record was chosen.
    /// </summary>
    private static LocalizationBase Record(SystemLanguage language)
    {
        var r = DataAsset.Create<LocalizationBase>();
        r.language = language;
        r.ON_TEXT = language.ToString();
        return r;
    }

    /// <summary>
    /// Init is left to the caller, who must set the device language first.
    /// </summary>
    private static LanguageInitializer NewInitializer(params SystemLanguage[] records)
    {
        var li = new SceneObject("LanguageInitializer").AddComponent<LanguageInitializer>();
        li.Languages = records.Select(Record).ToArray();
        return li;
    }

    /// <summary>
    /// A matching record wins, then English. With neither the result is null: a German device with
    /// only a Turkish record does not get Turkish.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Turkish, new[] { SystemLanguage.English, SystemLanguage.Turkish }, SystemLanguage.Turkish)]
    [InlineData(SystemLanguage.German, new[] { SystemLanguage.English, SystemLanguage.Turkish }, SystemLanguage.English)]
    [InlineData(SystemLanguage.German, new[] { SystemLanguage.Turkish }, null)]
    [InlineData(SystemLanguage.English, new SystemLanguage[0], null)]
    public void TheDeviceLanguageIsChosenWithEnglishAsTheFallback(SystemLanguage device, SystemLanguage[] records, SystemLanguage? expected)
    {
        Application.SystemLanguage = device;
        var li = NewInitializer(records);
        // Null asks for the choice by device language.
        li.Init(null);
        Assert.Equal(expected, li.ActiveLanguage?.Language);

        // Finnish is in none of the lists, so this shows that a record passed to Init is taken as
        // it is, without a search of Languages.
        var given = Record(SystemLanguage.Finnish);
        li.Init(given);
        Assert.Same(given, li.ActiveLanguage);
    }

    /// <summary>
    /// Keep these in the enum's value order, because they are compared with a sorted list. The
    /// length also serves as the expected number of packaged records.
    /// </summary>
    private static readonly SystemLanguage[] Shipped =
    {
        SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Portuguese,
        SystemLanguage.Russian, SystemLanguage.Spanish, SystemLanguage.Turkish,
    };

    [Fact]
    public void EveryPackagedRecordHasEveryTextAndItsOwnLanguage()
    {
        var records = Resources.LoadAll<LocalizationBase>(LanguageInitializer.LANGUAGES);
        // Comparing whole lists catches a missing language, an extra one and two records claiming
        // the same one.
        Assert.Equal(Shipped, records.Select(r => r.Language).Order().ToArray());
        // Found by reflection, so a newly added text field is checked without a change here.
        var texts = typeof(LocalizationBase).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToList();
        // Together with Enum.Parse below, which throws for a field without a key, the equal counts
        // pair each field with a key.
        Assert.Equal(Enum.GetValues<LocalizedTextKey>().Length, texts.Count);
        // The English record decides which texts are formats; Single throws unless there is
        // exactly one.
        var english = records.Single(r => r.Language == SystemLanguage.English);
        foreach (var record in records)
        {
            foreach (var field in texts)
            {
                var key = Enum.Parse<LocalizedTextKey>(field.Name);
                string text = (string)field.GetValue(record)!;
                Assert.False(string.IsNullOrWhiteSpace(text), $"{record.Language}: {field.Name} is empty");
                // Get must return the field of the same name, which catches two keys swapped in
                // the lookup.
                Assert.Equal(text, record.Get(key));

                // A format keeps its one place for the number, and has no other braces to trip on.
                bool format = english.Get(key).Contains("{0}", StringComparison.Ordinal);
                Assert.True(format == text.Contains("{0}", StringComparison.Ordinal), $"{record.Language}: {field.Name} \"{text}\"");
                // "{0}" accounts for exactly two braces. A second placeholder would make four, and
                // a stray brace could make string.Format throw.
                Assert.Equal(format ? 2 : 0, text.Count(c => c is '{' or '}'));
            }
        }
    }

    [Fact]
    public void ATextTheRecordLacksIsTheEnglishRecordsAndWithoutThatTheBuiltOne()
    {
        // A record of the framework's fields alone still reads; the game's later fields are empty in it.
        var german = LanguageRecords.Read("{ \"language\": \"German\", \"SOUND\": \"TON\" }");
        // PAUSED_TEXT is only in this record, and MAX_TEXT and COFFEE_GIFT_TEXT are in neither, so
        // each step of the fallback has a case.
        var english = LanguageRecords.Read("{ \"language\": \"English\", \"SOUND\": \"SOUND\", \"PAUSED_TEXT\": \"PAUSED\" }");
        Application.SystemLanguage = SystemLanguage.German;
        var li = new SceneObject("LanguageInitializer").AddComponent<LanguageInitializer>();
        li.Languages = new[] { german, english };
        li.Init(null);

        // Both records have SOUND, and the active German one wins over the English.
        Assert.Equal("TON", LanguageInitializer.Text(LocalizedTextKey.SOUND, "built"));
        Assert.Equal("PAUSED", LanguageInitializer.Text(LocalizedTextKey.PAUSED_TEXT, "built"));
        Assert.Equal("built", LanguageInitializer.Text(LocalizedTextKey.MAX_TEXT, "built"));
        // Neither record has the format, so the built one is filled in: "+{0} built" with 5 gives
        // "+5 built".
        Assert.Equal("+5 built", LanguageInitializer.Format(LocalizedTextKey.COFFEE_GIFT_TEXT, "+{0} built", 5));
    }

    [Fact]
    public void AnUnreadableRecordIsReportedAndLeftOut()
    {
        // JSON that is cut off must throw, not yield a half-filled record. ThrowsAny also accepts
        // types derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => LanguageRecords.Read("{ \"language\": "));
        // The language may be given by number as well as by name, and a property the record does
        // not know is ignored.
        var r = LanguageRecords.Read("{ \"language\": 37, \"SOUND\": \"SES\", \"unknown\": 1 }");
        Assert.Equal(SystemLanguage.Turkish, r.Language);
        Assert.Equal("SES", r.SOUND);
        // A text absent from the JSON is empty, not null.
        Assert.Equal(string.Empty, r.MUSIC_TEXT);
    }

    [Fact]
    public void WithoutAnInitializerInTheSceneOneIsMadeWithThePackagedRecords()
    {
        // No scene is loaded here, so this first access has to create the object and load its
        // records.
        var li = LanguageInitializer.Instance;
        Assert.Equal(nameof(LanguageInitializer), li.SceneObject.Name);
        Assert.Equal(Shipped.Length, li.Languages.Length);
        // A second access returns the same object instead of making another.
        Assert.Same(li, LanguageInitializer.Instance);
    }

    [Fact]
    public void AnUpdaterShowsDefaultWhenItIsEnabled()
    {
        var go = SceneObject.CreateUI("Label");
        var text = go.AddComponent<Text>();
        var updater = go.AddComponent<TextLanguageUpdater>();
        updater.texts = new[] { text };
        // Switching the object off and on enables the updater again, now that it has a label to
        // write to.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Default", text.text);
    }

    /// <summary>
    /// Only the first two parts are kept, so THREE is dropped; content without a semicolon stays on
    /// one line.
    /// </summary>
    [Theory]
    [InlineData("PLAY;NOW", "PLAY\nNOW")]
    [InlineData("ONE;TWO;THREE", "ONE\nTWO")]
    [InlineData("PLAIN", "PLAIN")]
    public void ASemicolonBreaksTheContentIntoTwoLines(string content, string shown)
    {
        var go = SceneObject.CreateUI("Label");
        var text = go.AddComponent<Text>();
        var updater = go.AddComponent<TextLanguageUpdater>();
        updater.texts = new[] { text };
        updater.SetNewTextContent(content);
        Assert.Equal(shown, text.text);
        // Spacing and maximum size are set in all three cases, including the one without a break.
        Assert.Equal(0.85f, text.LineSpacing);
        Assert.Equal(55, text.ResizeTextMaxSize);
    }

    [Fact]
    public void UiTextsWinOverTextMeshes()
    {
        var go = SceneObject.CreateUI("Label");
        var text = go.AddComponent<Text>();
        var mesh = new SceneObject("Mesh").AddComponent<TextMesh>();
        mesh.Text = "before";
        var updater = go.AddComponent<TextLanguageUpdater>();
        updater.texts = new[] { text };
        // With both arrays filled only the UI text is written, by SetNewTextContent as well as by
        // UpdateText, so the mesh keeps "before".
        updater.textMeshes = new[] { mesh };
        updater.SetNewTextContent("A;B");
        updater.UpdateText();
        Assert.Equal("Default", text.text);
        Assert.Equal("before", mesh.Text);

        // An empty array of UI texts lets the same call reach the meshes.
        updater.texts = Array.Empty<Text>();
        updater.SetNewTextContent("A;B");
        Assert.Equal("A\nB", mesh.Text);
        Assert.Equal(0.85f, mesh.LineSpacing);
    }

    /// <summary>
    /// Italian is not among the packaged languages, so its row expects the English texts.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Turkish, "DOKUN VE\nBASILI TUT", "BÖLÜM TAMAMLANDI!", "DEVAM", "BÖLÜM BAŞARISIZ", "TEKRAR DENE", "Reklam hazır değil!")]
    [InlineData(SystemLanguage.German, "TIPPEN UND\nHALTEN", "LEVEL GESCHAFFT!", "WEITER", "LEVEL VERLOREN", "NOCHMAL", "Die Werbung ist noch nicht bereit!")]
    [InlineData(SystemLanguage.Russian, "НАЖМИ И\nДЕРЖИ", "УРОВЕНЬ ПРОЙДЕН!", "ДАЛЕЕ", "УРОВЕНЬ ПРОВАЛЕН", "ЕЩЁ РАЗ", "Реклама ещё не готова!")]
    [InlineData(SystemLanguage.Italian, "TAP AND HOLD", "LEVEL COMPLETE!", "NEXT", "LEVEL FAILED", "RETRY", "Ad is not ready!")]
    public void TheGamesOwnTextsAreInTheDeviceLanguage(SystemLanguage device, string play, string won, string next, string failed, string retry, string toast)
    {
        // Set before the load, so the scene's labels are filled from this language's record.
        Application.SystemLanguage = device;
        LoadMain();
        Assert.Equal(play, Find("SafeArea/PlayButton/Caption").GetComponent<Text>()!.text);
        Tap(MainScene.Last!.Play);
        // Ends the level directly, without playing it; the frames that follow let the end panel
        // appear.
        GameManager.Instance.GameWin!();
        Host.RunFrames(2);
        Assert.Equal(won, Find("GameEndPanel/WinPanel/SafeArea/Card/Ribbon/Title").GetComponent<Text>()!.text);
        Assert.Equal(next, Find("GameEndPanel/WinPanel/SafeArea/Card/NEXTButton/Caption").GetComponent<Text>()!.text);

        // The won level is over, so the failure needs a freshly loaded scene. The device language
        // stays as set above.
        LoadMain();
        Tap(MainScene.Last!.Play);
        GameManager.Instance.GameFail!();
        Host.RunFrames(2);
        Assert.Equal(failed, Find("GameEndPanel/FailPanel/SafeArea/Card/Ribbon/Title").GetComponent<Text>()!.text);
        Assert.Equal(retry, Find("GameEndPanel/FailPanel/SafeArea/Card/RETRYButton/Caption").GetComponent<Text>()!.text);

        // The caller passes the constant message, and the toast shows its translation.
        ActionManager.ShowToastMessage!(KorvUtil.TOAST_MESSAGE_AD);
        Assert.Equal(toast, Find("PanelSafeArea/Toast/Pill/ToastText").GetComponent<Text>()!.text);

        // A notice the record has no text for stays as it was written.
        ActionManager.ShowToastMessage!(KorvUtil.INTERNET_CONNECTION_FAILED);
        Assert.Equal(KorvUtil.INTERNET_CONNECTION_FAILED, Find("PanelSafeArea/Toast/Pill/ToastText").GetComponent<Text>()!.text);
    }

    [Fact]
    public void ChangingTheDeviceLanguageRefreshesTheLabels()
    {
        LoadMain();
        var caption = Find("SafeArea/PlayButton/Caption").GetComponent<Text>()!;
        Assert.Equal("TAP AND HOLD", caption.text);
        Application.SystemLanguage = SystemLanguage.Turkish;
        // Chooses the record again and refreshes the caption fetched earlier, without reloading
        // the scene.
        LanguageInitializer.Instance.UpdateActiveLanguage();
        Assert.Equal("DOKUN VE\nBASILI TUT", caption.text);
    }

    [Theory]
    [InlineData(SystemLanguage.Turkish, "AÇIK", "KAPALI", "SES")]
    [InlineData(SystemLanguage.German, "AN", "AUS", "TON")]
    public void TheSettingsRowsSpeakTheDeviceLanguage(SystemLanguage device, string on, string off, string sound)
    {
        Application.SystemLanguage = device;
        // The simple panel is used because its rows spell out their state in a label.
        LoadMain(SettingsPanelVariant.Simple);
        OpenSettings();
        const string card = "SimpleSettings/SettingMenu/Card/";
        Assert.Equal(sound, Find(card + "soundRow/Label").GetComponent<Text>()!.text);
        Assert.Equal(on, Find(card + "soundRow/State").GetComponent<Text>()!.text);
        // The sound starts switched on, so one touch turns it off and the state label must change
        // with it.
        Tap(Find(card + "soundRow/soundButton"));
        Assert.Equal(off, Find(card + "soundRow/State").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// The region does not matter for German or English, so de-AT is German. For Chinese it does:
    /// zh-CN gives the simplified and zh-TW the traditional language.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fi", SystemLanguage.Finnish)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("", SystemLanguage.English)]
    public void TheOperatingSystemsCultureNamesTheDeviceLanguage(string culture, SystemLanguage expected)
        => Assert.Equal(expected, Application.FromCulture(System.Globalization.CultureInfo.GetCultureInfo(culture)));
}
