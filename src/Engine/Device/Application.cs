using System.Globalization;

namespace Engine;

/// <summary>Languages the device may report, numbered as the engine being replaced numbers them (English is 10).</summary>
public enum SystemLanguage
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23,
    Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30,
    SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37,
    Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Hungarian = 18, Unknown = 42,
}

/// <summary>Facts and requests about the running application.</summary>
public static class Application
{
    private static SystemLanguage? _language;

    /// <summary>Frames per second the host aims for; -1 lets the host decide (vsync).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>The folder for the game's persistent files.</summary>
    public static string PersistentDataPath => Storage.DataFolder.Path;

    /// <summary>The device language: set by the host or a test, otherwise from the process culture.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => _language ?? FromCulture(CultureInfo.CurrentUICulture);
        set => _language = value;
    }

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>Addresses passed to <see cref="OpenURL"/>; the host decides whether to open them.</summary>
    public static event Action<string>? UrlOpenRequested;

    public static string? LastOpenedUrl { get; private set; }

    /// <summary>Asks the platform to open an address (only http and https addresses are passed on).</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning($"OpenURL ignored an address that is not http or https: '{url}'");
            return;
        }

        LastOpenedUrl = url;
        Debug.Log($"OpenURL: {url}");
        UrlOpenRequested?.Invoke(url);
    }

    /// <summary>Set by the host when the player asks to quit.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    internal static void ResetQuit() => QuitRequested = false;

    /// <summary>The engine's language for a culture (by its two-letter code; Chinese by its script too).</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => ChineseOf(culture),
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "iv" => SystemLanguage.English, // the invariant culture: treat as English
            _ => SystemLanguage.Unknown,
        };
    }

    private static SystemLanguage ChineseOf(CultureInfo culture)
    {
        for (var c = culture; !c.Equals(CultureInfo.InvariantCulture); c = c.Parent)
        {
            if (c.Name is "zh-Hans")
            {
                return SystemLanguage.ChineseSimplified;
            }

            if (c.Name is "zh-Hant")
            {
                return SystemLanguage.ChineseTraditional;
            }
        }

        return SystemLanguage.Chinese;
    }
}
