using System.Globalization;

namespace Desktop.Overlay;

/// <summary>
/// The remote values in force, as the game scene read them, each with where it came from: the
/// built-in default, the file the previous run cached, or this run's fetch.
/// </summary>
public sealed class RemoteSection : IOverlaySection
{
    private readonly List<(string Key, string Value, RemoteValueSource Source)> _values = new();

    public string Title => "Remote configuration";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var store = KorvRemoteConfig.Instance;
        text.Line(store.Count == 0
            ? "store\tempty: every value is its default"
            : string.Create(CultureInfo.InvariantCulture, $"store\t{store.Count} key{(store.Count == 1 ? string.Empty : "s")}, {Name(store.Source)}"), OverlayTone.Dim);

        var remote = RemoteManager.Current;
        if (remote is null)
        {
            text.Line("the game reads its values when its scene starts", OverlayTone.Dim);
            return;
        }

        remote.CopyValues(_values);
        foreach (var (key, value, source) in _values)
        {
            text.Line(string.Concat(Name(source), "\t", key, " = ", value.Length == 0 ? "\"\"" : value), source switch
            {
                RemoteValueSource.Fetched => OverlayTone.Normal,
                RemoteValueSource.Cached => OverlayTone.Warn,
                _ => OverlayTone.Dim,
            });
        }
    }

    public static string Name(RemoteValueSource source) => source switch
    {
        RemoteValueSource.Fetched => "fetched",
        RemoteValueSource.Cached => "cached",
        _ => "default",
    };
}
