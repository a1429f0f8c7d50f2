namespace Engine.UI;

/// <summary>
/// The UI's font files (shipped next to the program under UI/Fonts, with their licences) and their
/// metrics. Layout and the renderer use the same files, so measured text matches drawn text.
/// Quicksand draws Latin; it has no Cyrillic, which comes from Manrope at the same weight (its round
/// bowls and similar width sit well beside Quicksand). The renderer's atlas holds the characters of
/// <see cref="AtlasCodepoints"/>, each from the face that has it.
/// </summary>
public static class UIFonts
{
    private static FontMetrics? _regular;
    private static FontMetrics? _bold;
    private static HashSet<int>? _atlas;

    /// <summary>Path of the regular face.</summary>
    public static string Regular => PathOf("Quicksand-Medium.ttf");

    /// <summary>Path of the bold face.</summary>
    public static string Bold => PathOf("Quicksand-Bold.ttf");

    /// <summary>Path of the face that supplies what the regular face lacks (Cyrillic).</summary>
    public static string RegularCompanion => PathOf("Manrope-Medium.ttf");

    /// <summary>Path of the face that supplies what the bold face lacks (Cyrillic).</summary>
    public static string BoldCompanion => PathOf("Manrope-Bold.ttf");

    /// <summary>Path of the main faces' licence.</summary>
    public static string Licence => PathOf("OFL.txt");

    /// <summary>Path of the companion faces' licence.</summary>
    public static string CompanionLicence => PathOf("Manrope-OFL.txt");

    public static FontMetrics RegularMetrics => _regular ??= LoadOrFallback(Regular, RegularCompanion);

    public static FontMetrics BoldMetrics => _bold ??= LoadOrFallback(Bold, BoldCompanion);

    public static FontMetrics MetricsFor(bool bold) => bold ? BoldMetrics : RegularMetrics;

    /// <summary>The companion file of a main face's file (null for any other file).</summary>
    public static string? CompanionOf(string face)
        => face == Regular ? RegularCompanion : face == Bold ? BoldCompanion : null;

    /// <summary>
    /// The characters the renderer's atlas holds: printable ASCII, Latin-1, Latin Extended-A (Turkish,
    /// French, the other European letters), basic Cyrillic and the typographic marks the texts use.
    /// </summary>
    public static int[] AtlasCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        for (int c = 0x400; c < 0x460; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x20AC, 0x2022, 0x2116 });
        return list.ToArray();
    }

    /// <summary>
    /// The characters of <paramref name="text"/> the renderer cannot draw in that weight: outside the
    /// atlas, or in it without a glyph in the face or its companion (they would show as boxes). Line
    /// breaks are not drawn and never count.
    /// </summary>
    public static string MissingGlyphs(string text, bool bold)
    {
        _atlas ??= new HashSet<int>(AtlasCodepoints());
        var metrics = MetricsFor(bold);
        var missing = new List<char>();
        foreach (char c in text)
        {
            if (c is not ('\n' or '\r') && (!_atlas.Contains(c) || !metrics.HasGlyph(c)) && !missing.Contains(c))
            {
                missing.Add(c);
            }
        }

        return string.Concat(missing);
    }

    private static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "UI", "Fonts", file);

    private static FontMetrics LoadOrFallback(string path, string companion)
    {
        FontMetrics face;
        try
        {
            face = FontMetrics.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"UI font '{path}' could not be read ({e.Message}); text is measured with fixed-width estimates.");
            return FontMetrics.Fallback();
        }

        try
        {
            return face.WithCompanion(FontMetrics.Load(companion));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"UI font '{companion}' could not be read ({e.Message}); characters '{Path.GetFileName(path)}' lacks have no glyph.");
            return face;
        }
    }
}
