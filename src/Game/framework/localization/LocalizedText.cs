namespace Game.Framework;

/// <summary>
/// A label of the game that reads its text from the active language record. The text it was built
/// with is the fallback, shown when there is no active record or the record's field is empty. A ";"
/// in a record's text breaks it into two lines, as for <see cref="TextLanguageUpdater"/>.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public LocalizedTextKey key;
    public Text text = null!;
    public string fallback = string.Empty;

    /// <summary>Puts the component on the label's object, keeping the label's current text as the fallback.</summary>
    public static LocalizedText Attach(Text label, LocalizedTextKey key)
    {
        var localized = label.SceneObject.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = label;
        localized.fallback = label.text;
        return localized;
    }

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (text)
        {
            text.text = TextLanguageUpdater.Split(LanguageInitializer.Text(key, fallback));
        }
    }
}
