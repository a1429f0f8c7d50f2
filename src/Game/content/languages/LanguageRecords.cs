using System.Reflection;
using System.Text.Json;

namespace Game.Content;

using Game.Framework;

/// <summary>
/// The shipped language records: one JSON file per language under content/languages, packaged as
/// "Languages/&lt;file name&gt;" and read on first use. A file names the record's fields; its
/// "language" is the engine's language name ("Turkish") or number (37).
/// </summary>
public static class LanguageRecords
{
    private const string ResourcePrefix = "languages/";

    /// <summary>File names of the shipped records (English, German, Turkish, ...), in name order.</summary>
    public static IReadOnlyList<string> Names { get; } = typeof(LanguageRecords).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
        .Select(n => n[ResourcePrefix.Length..^".json".Length])
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// The scene's <see cref="LanguageInitializer"/> with every shipped record and the device's
    /// language chosen, made before the scene's labels so they show it from their first frame.
    /// </summary>
    public static LanguageInitializer AddInitializer()
    {
        var languages = new SceneObject(nameof(LanguageInitializer)).AddComponent<LanguageInitializer>();
        languages.Languages = Resources.LoadAll<LocalizationBase>(LanguageInitializer.LANGUAGES);
        languages.Init(null);
        return languages;
    }

    public static void RegisterAll()
    {
        foreach (string name in Names)
        {
            Resources.Register(LanguageInitializer.LANGUAGES + "/" + name, () => Load(name));
        }
    }

    /// <summary>
    /// One record. A file that does not read gives an empty record for no language, so it is never
    /// chosen and the other languages still are.
    /// </summary>
    private static LocalizationBase Load(string name)
    {
        try
        {
            using var stream = typeof(LanguageRecords).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".json");
            using var reader = new StreamReader(stream!);
            return Read(reader.ReadToEnd());
        }
        catch (Exception e) when (e is JsonException or IOException or ArgumentException or InvalidOperationException or FormatException)
        {
            Debug.LogError($"The language record '{name}' cannot be read: {e.Message}");
            var empty = DataAsset.Create<LocalizationBase>();
            empty.language = SystemLanguage.Unknown;
            return empty;
        }
    }

    /// <summary>A record from its file's text; fields the text does not name stay empty.</summary>
    public static LocalizationBase Read(string json)
    {
        var record = DataAsset.Create<LocalizationBase>();
        using var doc = JsonDocument.Parse(json);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var field = typeof(LocalizationBase).GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null)
            {
                continue;
            }

            if (field.FieldType == typeof(string))
            {
                field.SetValue(record, member.Value.GetString() ?? string.Empty);
            }
            else if (field.FieldType == typeof(SystemLanguage))
            {
                record.language = member.Value.ValueKind == JsonValueKind.Number
                    ? (SystemLanguage)member.Value.GetInt32()
                    : Enum.Parse<SystemLanguage>(member.Value.GetString() ?? string.Empty, ignoreCase: true);
            }
        }

        return record;
    }
}
