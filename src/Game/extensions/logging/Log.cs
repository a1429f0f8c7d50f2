namespace Game.Extensions;

/// <summary>
/// The framework's diagnostic log. A line is decorated with its colour first and its style around that,
/// then written to the engine log at the operation's level. <see cref="Enabled"/> is the release switch:
/// it is on in Debug builds and off in Release builds, and while it is off the composed line is dropped.
/// </summary>
public static class Log
{
#if DEBUG
    public static bool Enabled { get; set; } = true;
#else
    public static bool Enabled { get; set; }
#endif

    public static string StrColored(string message, Colors color)
        => color == Colors.original ? message : string.Format("<color={0}>{1}</color>", color.ToString(), message);

    /// <summary>Wraps the text in the style's tag; an unknown style replaces the whole text with "Style Error".</summary>
    public static string StrStyled(string message, Style style) => style switch
    {
        Style.Normal => message,
        Style.Bold => string.Format("<b>{0}</b>", message),
        Style.Italics => string.Format("<i>{0}</i>", message),
        _ => "Style Error",
    };

    /// <summary>The decorated line: colour inside, style outside.</summary>
    public static string Compose(object message, Colors color, Style style)
    {
        ArgumentNullException.ThrowIfNull(message);
        return StrStyled(StrColored(message.ToString() ?? string.Empty, color), style);
    }

    /// <param name="isEditorMode">Accepted for callers' sake; not read.</param>
    public static void Message(object message, Colors color = Colors.original, Style style = Style.Normal, bool isEditorMode = true)
        => Write(LogLevel.Info, Compose(message, color, style));

    public static void WarningMessage(object message, Colors color = Colors.yellow, Style style = Style.Normal, bool isEditorMode = true)
        => Write(LogLevel.Warning, Compose(message, color, style));

    public static void ErrorMessage(object message, Colors color = Colors.red, Style style = Style.Normal, bool isEditorMode = true)
        => Write(LogLevel.Error, Compose(message, color, style));

    private static void Write(LogLevel level, string line)
    {
        if (!Enabled)
        {
            return;
        }

        switch (level)
        {
            case LogLevel.Warning:
                Debug.LogWarning(line);
                break;
            case LogLevel.Error:
                Debug.LogError(line);
                break;
            default:
                Debug.Log(line);
                break;
        }
    }
}
