namespace Engine.UI;

/// <summary>
/// The UI's font files (shipped next to the program under UI/Fonts, with their licence) and their
/// metrics. Layout and the renderer use the same files, so measured text matches drawn text.
/// </summary>
public static class UIFonts
{
    private static FontMetrics? _regular;
    private static FontMetrics? _bold;

    /// <summary>Path of the regular face.</summary>
    public static string Regular => PathOf("Quicksand-Medium.ttf");

    /// <summary>Path of the bold face.</summary>
    public static string Bold => PathOf("Quicksand-Bold.ttf");

    /// <summary>Path of the fonts' licence.</summary>
    public static string Licence => PathOf("OFL.txt");

    public static FontMetrics RegularMetrics => _regular ??= LoadOrFallback(Regular);

    public static FontMetrics BoldMetrics => _bold ??= LoadOrFallback(Bold);

    public static FontMetrics MetricsFor(bool bold) => bold ? BoldMetrics : RegularMetrics;

    private static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "UI", "Fonts", file);

    private static FontMetrics LoadOrFallback(string path)
    {
        try
        {
            return FontMetrics.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"UI font '{path}' could not be read ({e.Message}); text is measured with fixed-width estimates.");
            return FontMetrics.Fallback();
        }
    }
}
