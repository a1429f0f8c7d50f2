using System.Globalization;
using Sandbox.RemoteConfig;

namespace Desktop.Overlay;

/// <summary>
/// The remote values in force, as the game scene read them, each with where it came from: the
/// built-in default, the file the previous run cached, or this run's fetch. Each is a control that
/// changes what the sandbox cloud serves from its next fetch (a switch flips, a number steps with −
/// and + or takes typed digits, a text takes typed text); "fetch now" fetches and activates as the
/// start-up does, so the game reads the new values; "keep" writes the changes into the sandbox's
/// settings file. All three go through <see cref="LiveTunables"/>, so a recording keeps them.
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
            string? next = LiveTunables.Changed.FirstOrDefault(kv => kv.Key == key).Value;
            string shown = string.Concat(key, " = ", Quoted(value), next is null ? string.Empty : "  \u00B7 " + Quoted(next) + " at the next fetch");
            var tone = next is not null ? OverlayTone.Good : source switch
            {
                RemoteValueSource.Fetched => OverlayTone.Normal,
                RemoteValueSource.Cached => OverlayTone.Warn,
                _ => OverlayTone.Dim,
            };
            text.Field(Name(source), shown, tone, Control(key, next ?? LiveTunables.Served(key) ?? value, value), key + " = ");
        }

        int changed = LiveTunables.Changed.Count;
        text.Button(changed == 0 ? "fetch now" : string.Create(CultureInfo.InvariantCulture, $"fetch now: {changed} changed value{(changed == 1 ? string.Empty : "s")}"),
            new OverlayControl("remote:fetch", OverlayControlKind.Button) { Activate = () => LiveTunables.Apply(new LiveAction(LiveChange.FetchNow)) });
        if (changed > 0)
        {
            text.Button(string.Create(CultureInfo.InvariantCulture, $"keep {(changed == 1 ? "it" : "them")} in sandbox/{SandboxRemoteConfigSettings.FileName}"),
                new OverlayControl("remote:keep", OverlayControlKind.Button) { Activate = () => LiveTunables.Apply(new LiveAction(LiveChange.Keep)) }, OverlayTone.Normal);
        }

        if (SandboxRemoteConfig.Status.Length > 0)
        {
            text.Line("cloud\t" + SandboxRemoteConfig.Status, OverlayTone.Dim);
        }
    }

    public static string Name(RemoteValueSource source) => source switch
    {
        RemoteValueSource.Fetched => "fetched",
        RemoteValueSource.Cached => "cached",
        _ => "default",
    };

    private static string Quoted(string value) => value.Length == 0 ? "\"\"" : value;

    // The kind of control follows the key's default as the cloud holds it ("3.0" is a fraction,
    // "3" a whole number, "true" a switch), else the value in force; anything else is a text.
    private static OverlayControl Control(string key, string served, string inForce)
    {
        string id = "remote:" + key;
        string kind = RemoteTunables.All.FirstOrDefault(t => t.Key == key)?.DefaultText ?? inForce;
        void Serve(string value) => LiveTunables.Apply(new LiveAction(LiveChange.Serve, key, value));
        if (bool.TryParse(kind, out _))
        {
            return new OverlayControl(id, OverlayControlKind.Toggle)
            {
                Activate = () => Serve(bool.TryParse(served, out bool b) && b ? "false" : "true"),
                Value = served,
            };
        }

        bool whole = int.TryParse(kind, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (whole || double.TryParse(kind, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
        {
            return new OverlayControl(id, OverlayControlKind.Number)
            {
                Step = d =>
                {
                    double now = double.TryParse(served, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) ? n : 0;
                    Serve((now + (whole ? d : d * 0.5)).ToString(whole ? "0" : "0.0##", CultureInfo.InvariantCulture));
                },
                Commit = typed =>
                {
                    bool ok = whole ? int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) : double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
                    if (ok)
                    {
                        Serve(typed);
                    }

                    return ok;
                },
                Value = served,
            };
        }

        return new OverlayControl(id, OverlayControlKind.Text)
        {
            Commit = typed =>
            {
                Serve(typed);
                return true;
            },
            Value = served,
        };
    }
}
