namespace Engine.Storage;

/// <summary>
/// Several preference changes to be stored in one step by <see cref="Preferences.Apply"/>; later
/// changes of the same key win.
/// </summary>
public sealed class PreferenceChanges
{
    private readonly List<KeyValuePair<string, Preferences.Entry?>> _items = [];

    internal IReadOnlyList<KeyValuePair<string, Preferences.Entry?>> Items => _items;

    public int Count => _items.Count;

    public PreferenceChanges SetInt(string key, int value) => Add(key, new Preferences.Entry(Preferences.Kind.Int, value, 0f, null));

    public PreferenceChanges SetFloat(string key, float value) => Add(key, new Preferences.Entry(Preferences.Kind.Float, 0, value, null));

    /// <summary>Stores the text (null is stored as "").</summary>
    public PreferenceChanges SetString(string key, string? value) => Add(key, new Preferences.Entry(Preferences.Kind.String, 0, 0f, value ?? string.Empty));

    public PreferenceChanges DeleteKey(string key) => Add(key, null);

    private PreferenceChanges Add(string key, Preferences.Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _items.Add(new(key, entry));
        return this;
    }
}
