/*
 * Shows one piece of text on either a set of UI texts or a set of 3D texts. UpdateText derives the
 * content from textName, while SetNewTextContent takes it from the caller; both pass it through
 * Split before writing it out. The static Split also serves LocalizedText.
 */
namespace Game.Framework;

/// <summary>
/// Fills its UI texts (or, without any, its 3D texts) with the text it names. A ";" in the content
/// breaks it into two lines; parts after the second are dropped.
/// </summary>
public sealed class TextLanguageUpdater : Behaviour
{
    public const float LINE_SPACING = 0.85f;
    public const int MAX_FONT_SIZE = 55;

    public TextName textName;
    public Text[] texts = Array.Empty<Text>();
    public TextMesh[] textMeshes = Array.Empty<TextMesh>();

    protected override void OnEnable()
    {
        // Without a language initializer this enable writes nothing; Start fills the texts
        // regardless.
        if (LanguageInitializer.Instance)
        {
            UpdateText();
        }
    }

    protected override void Start() => UpdateText();

    public void UpdateText()
    {
        string content = Split(textName == TextName.Default ? "Default" : string.Empty);
        // The choice rests on array length alone, so the 3D texts are skipped even when every UI
        // entry is gone.
        if (texts.Length > 0)
        {
            foreach (var t in texts)
            {
                if (t)
                {
                    t.text = content;
                }
            }
        }
        else if (textMeshes.Length > 0)
        {
            foreach (var m in textMeshes)
            {
                if (m)
                {
                    m.Text = content;
                }
            }
        }
    }

    /// <summary>
    /// Null counts as empty text. The string is not kept, so a later UpdateText, for instance on
    /// re-enabling, replaces it.
    /// </summary>
    public void SetNewTextContent(string str)
    {
        string content = Split(str ?? string.Empty);
        if (texts.Length > 0)
        {
            foreach (var t in texts)
            {
                if (t)
                {
                    t.LineSpacing = LINE_SPACING;
                    t.ResizeTextMaxSize = MAX_FONT_SIZE;
                    t.text = content;
                }
            }
        }
        else if (textMeshes.Length > 0)
        {
            foreach (var m in textMeshes)
            {
                if (m)
                {
                    m.LineSpacing = LINE_SPACING;
                    m.Text = content;
                }
            }
        }
    }

    /// <summary>"a;b;c" reads as "a", a line break and "b".</summary>
    public static string Split(string content)
    {
        if (!content.Contains(';', StringComparison.Ordinal))
        {
            return content;
        }

        var parts = content.Split(';');
        // The check above guarantees at least two parts; ";b" gives an empty first line.
        return parts[0] + "\n" + parts[1];
    }
}
