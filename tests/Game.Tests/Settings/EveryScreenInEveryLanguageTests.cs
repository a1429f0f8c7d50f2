using System.Reflection;
using Sandbox;

namespace Game.Tests.Settings;

/// <summary>
/// Every screen in every shipped language against the same screen in English: no label still shows
/// the English text where the language has its own (names, numbers and the services' own notices
/// aside), and every character shown has a glyph in the renderer's atlas.
/// </summary>
public sealed class EveryScreenInEveryLanguageTests : ScreenTourFixture
{
    // Names the game shows in every language: the maker's logo.
    private static readonly string[] Names = { StartupScene.MakerName, "G  A  M  E  S" };

    public static TheoryData<SystemLanguage> Languages()
        => new(LanguageRecords.Names.Select(Enum.Parse<SystemLanguage>).Where(l => l != SystemLanguage.English));

    [Theory]
    [MemberData(nameof(Languages))]
    public void NoLabelIsLeftInEnglishAndEveryGlyphIsInTheAtlas(SystemLanguage language)
    {
        var english = Shown();
        StartAgain();
        Application.SystemLanguage = language;
        var shown = Shown();

        var same = Identical(language);
        var faults = new List<string>();
        foreach (var (place, (text, bold)) in shown)
        {
            string missing = UIFonts.MissingGlyphs(text, bold);
            if (missing.Length > 0)
            {
                faults.Add($"{place} \"{text}\" has no glyph for \"{missing}\"");
            }

            if (english.TryGetValue(place, out var was) && was.Text == text && text.Any(char.IsLetter) && !same.Contains(text))
            {
                faults.Add($"{place} still says \"{text}\"");
            }
        }

        Assert.True(shown.Count > 100, $"the tour saw only {shown.Count} labels");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("УРОВЕНЬ ПРОЙДЕН! «Ещё раз» Düğme Ğİş ÇÃ œ ¿¡ …\n", "")]
    [InlineData("Lv. 日日 3", "日")]
    [InlineData("Ґанок", "Ґ")]
    public void TheCharactersTheAtlasCannotDrawAreFound(string text, string missing)
    {
        Assert.Equal(missing, UIFonts.MissingGlyphs(text, bold: true));
        Assert.Equal(missing, UIFonts.MissingGlyphs(text, bold: false));
    }

    /// <summary>Every label of the tour (UI and 3D texts) by its place: screen, then path below the screen's object.</summary>
    private Dictionary<string, (string Text, bool Bold)> Shown()
    {
        var shown = new Dictionary<string, (string, bool)>();
        Tour(stop =>
        {
            foreach (var label in stop.Root.GetComponentsInChildren<Text>())
            {
                Add(shown, stop.Screen + ": " + PathOf(label.SceneObject, stop.Root), label.text, label.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic);
            }

            foreach (var mesh in EngineObject.FindObjectsOfType<TextMesh>())
            {
                Add(shown, stop.Screen + ": 3D " + PathOf(mesh.SceneObject, null), mesh.Text, true);
            }
        });
        return shown;
    }

    private static void Add(Dictionary<string, (string, bool)> shown, string place, string text, bool bold)
    {
        if (text.Length > 0)
        {
            shown[place] = (text, bold);
        }
    }

    private static string PathOf(SceneObject go, SceneObject? root)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && t.SceneObject != root; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Texts that may read as in English: where the language's own text is the English one (VIBRATION
    /// in German), the names, and the services' notices that have no text in the records.
    /// </summary>
    private static HashSet<string> Identical(SystemLanguage language)
    {
        var records = Resources.LoadAll<LocalizationBase>(LanguageInitializer.LANGUAGES);
        var own = records.Single(r => r.Language == language);
        var english = records.Single(r => r.Language == SystemLanguage.English);
        var same = new HashSet<string>(Names) { KorvUtil.INTERNET_CONNECTION_FAILED };
        foreach (var key in Enum.GetValues<LocalizedTextKey>())
        {
            if (own.Get(key) == english.Get(key))
            {
                same.Add(english.Get(key));
            }
        }

        var phone = PhoneTexts.For(language);
        foreach (var property in typeof(PhoneTexts).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(string)))
        {
            if (Equals(property.GetValue(phone), property.GetValue(PhoneTexts.English)))
            {
                same.Add((string)property.GetValue(phone)!);
            }
        }

        return same;
    }
}
