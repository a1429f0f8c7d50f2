using System.Globalization;

namespace Desktop.Sweep;

/// <summary>
/// A plan's remote values, checked against the keys the game reads and the type each is read as,
/// so a typo or a value the game would quietly replace by its default stops the plan instead.
/// </summary>
public static class RemoteKeys
{
    private enum Kind
    {
        Text,
        Whole,
        Number,
        Switch,
    }

    // The game's table of tunables: each key with the type its text is read as.
    private static readonly IReadOnlyList<(string Key, Kind Kind)> Table = RemoteTunables.All.Select(t => (t.Key, KindOf(t))).ToList();

    public static IEnumerable<string> Names => Table.Select(t => t.Key);

    /// <summary>Null when the game reads <c>KEY=VALUE</c> as given, else why not.</summary>
    public static string? Check(string pair)
    {
        int eq = pair.IndexOf('=', StringComparison.Ordinal);
        string key = eq < 0 ? pair : pair[..eq];
        string value = eq < 0 ? string.Empty : pair[(eq + 1)..];
        var entry = Table.FirstOrDefault(t => t.Key == key);
        if (entry.Key is null)
        {
            return $"unknown key '{key}' (keys: {string.Join(", ", Names)})";
        }

        // The readers the game uses: a value they refuse would be replaced by the default without a word.
        bool ok = entry.Kind switch
        {
            Kind.Whole => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
            Kind.Number => float.TryParse(value, NumberStyles.Any, CultureInfo.InvariantCulture, out _),
            Kind.Switch => bool.TryParse(value.Trim(), out _),
            _ => true,
        };
        return ok ? null : $"'{key}' takes {Describe(entry.Kind)}, not '{value}'";
    }

    private static Kind KindOf(RemoteTunable tunable) => tunable switch
    {
        RemoteTunable<bool> => Kind.Switch,
        RemoteTunable<int> => Kind.Whole,
        RemoteTunable<float> => Kind.Number,
        _ => Kind.Text,
    };

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Whole => "a whole number",
        Kind.Number => "a number",
        Kind.Switch => "true or false",
        _ => "a text",
    };
}
