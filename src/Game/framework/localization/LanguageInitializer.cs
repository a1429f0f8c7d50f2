using System.Globalization;

namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// Holds the language records of a scene and the active one, chosen from the device's language
/// (English when the device's language has no record). Text components fill themselves from it.
/// </summary>
public sealed class LanguageInitializer : Behaviour
{
    /// <summary>The packaged folder of the language records.</summary>
    public const string LANGUAGES = "Languages";

    public LocalizationBase[] languages = Array.Empty<LocalizationBase>();
    public LocalizationBase? activeLanguage;
    public TextLanguageUpdater[] textUpdaters = Array.Empty<TextLanguageUpdater>();

    public LocalizationBase[] Languages
    {
        get => languages;
        set => languages = value ?? Array.Empty<LocalizationBase>();
    }

    public LocalizationBase? ActiveLanguage => activeLanguage;

    /// <summary>
    /// The scene's instance: the one in the open scenes (with the records configured on it), or a new
    /// object holding every packaged record.
    /// </summary>
    public static LanguageInitializer Instance
    {
        get
        {
            // Inactive ones count: a scene's objects are inactive while it is built, and its labels ask then.
            if (GameServices.RegisteredOrFound<LanguageInitializer>(includeInactive: true) is { } current)
            {
                return current;
            }

            var created = new SceneObject(nameof(LanguageInitializer)).AddComponent<LanguageInitializer>();
            created.Languages = Resources.LoadAll<LocalizationBase>(LANGUAGES);
            GameServices.Register(created);
            return created;
        }
    }

    /// <summary>The given record, else the device language's, else English's, else none.</summary>
    public void Init(LocalizationBase? selectedLanguage)
    {
        if (selectedLanguage is not null)
        {
            activeLanguage = selectedLanguage;
            return;
        }

        var device = Application.SystemLanguage;
        activeLanguage = Array.Find(languages, l => l && l.Language == device)
            ?? Array.Find(languages, l => l && l.Language == SystemLanguage.English);
    }

    /// <summary>Chooses again from the device and refreshes every text component of the open scenes.</summary>
    public void UpdateActiveLanguage()
    {
        Init(null);
        textUpdaters = FindObjectsOfType<TextLanguageUpdater>().ToArray();
        foreach (var updater in textUpdaters)
        {
            updater.UpdateText();
        }

        foreach (var text in FindObjectsOfType<LocalizedText>())
        {
            text.Refresh();
        }
    }

    /// <summary>
    /// The active record's text for the key; where that record has none, the English record's; where
    /// there is no English text either, <paramref name="fallback"/> (the text the game was built with).
    /// </summary>
    public static string Text(LocalizedTextKey key, string fallback)
    {
        var li = Instance;
        var text = li.ActiveLanguage?.Get(key);
        if (string.IsNullOrEmpty(text) && li.ActiveLanguage?.Language != SystemLanguage.English)
        {
            text = Array.Find(li.languages, l => l && l.Language == SystemLanguage.English)?.Get(key);
        }

        return string.IsNullOrEmpty(text) ? fallback : text;
    }

    /// <summary>The key's text as a format, with <paramref name="value"/> in its {0}.</summary>
    public static string Format(LocalizedTextKey key, string fallback, int value)
        => string.Format(CultureInfo.InvariantCulture, Text(key, fallback), value);

    /// <summary>A level label: the record's level abbreviation, <paramref name="gap"/> and the number ("Lv. 3").</summary>
    public static string LevelText(long level, string gap = " ")
        => Text(LocalizedTextKey.LVL_TEXT, "Lv.") + gap + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A notice in the active language when the record has a field for it (the English text of the
    /// notice names the field); any other text as it is.
    /// </summary>
    public static string Translate(string english) => english switch
    {
        KorvUtil.TOAST_MESSAGE_AD => Text(LocalizedTextKey.TOAST_MESSAGE_AD, english),
        KorvUtil.TOAST_MESSAGE_AD_FAIL => Text(LocalizedTextKey.AD_NOT_COMPLETED_TEXT, english),
        _ => english,
    };
}
