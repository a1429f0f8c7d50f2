using System.Globalization;
using System.Text;

namespace Game.Services;

/// <summary>
/// Every remote tunable the game reads, each written once with its type, default and meaning, in
/// the order <see cref="RemoteManager"/> reads them. Everything else comes from this table: the
/// defaults the sandbox cloud serves (<see cref="ServedDefaults"/>), the typed values and their
/// defaults in <see cref="RemoteManager"/>, the developer overlay's list of values in force and the
/// README's table (<see cref="MarkdownTable"/>, kept equal by a test).
/// </summary>
public static class RemoteTunables
{
    // Filled by the declarations below, in their order (static fields are set in textual order).
    private static readonly List<RemoteTunable> Declared = [];

    public static readonly RemoteTunable<int> RateUsRequest = Int("rate_us_request", 45, r => r.RateUsRequest,
        "seconds of play after a level start before the one review request");

    public static readonly RemoteTunable<int> InterstitialTime = Int("interstitial_time", 70, r => r.InterstitialTime,
        "seconds to the next coffee break");

    public static readonly RemoteTunable<int> InterstitialStartCount = Int("interstitial_start_count", 3, r => r.InterstitialStartCount,
        "finished levels (stored try count) from which Next and Retry ask for an interstitial");

    public static readonly RemoteTunable<bool> InterstitialActive = Bool("interstitial_active", true, r => r.InterstitialActive,
        "the coffee-break timer runs and finished levels are counted");

    public static readonly RemoteTunable<int> CoffeeBreakGiftAmount = Int("coffee_break_gift_amount", 100, r => r.CoffeeBreakGiftAmount,
        "the gift (cut to a multiple of 5)");

    public static readonly RemoteTunable<bool> CoffeeBreakGiftStatus = Bool("coffee_break_gift_status", true, r => r.CoffeeBreakGiftStatus,
        "the panel promises and pays \"+N Coin!\"");

    public static readonly RemoteTunable<bool> CoffeeBreakTutorialState = Bool("coffee_break_tutorial_state", true, r => r.CoffeeBreakTutorialState,
        "read and kept; nothing in the game uses it");

    public static readonly RemoteTunable<float> InterstitialFillTime = Float("interstitial_fill_time", 3f, r => r.InterstitialFillTime,
        "seconds the panel's bar takes to fill");

    public static readonly RemoteTunable<bool> CoffeeBreakLoadingBarStatus = Bool("coffee_break_loading_bar_status", false, r => r.CoffeeBreakLoadingBarStatus,
        "true: the tutorial is never shown");

    public static readonly RemoteTunable<bool> CoffeeBreakPanelStatus = Bool("coffee_break_panel_status", false, r => r.CoffeeBreakPanelStatus,
        "true: the coffee-break panel; false: the interstitial at once, no gift");

    public static readonly RemoteTunable<bool> CoffeeBreakRWButtonStatus = Bool("coffee_break_rw_button_status", false, r => r.CoffeeBreakRWButtonStatus,
        "the panel's rewarded button (and, once per installation, its two-panel tutorial)");

    public static readonly RemoteTunable<int> CoffeeBreakRWButtonMultiplier = Int("coffee_break_rw_button_multiplier", 2, r => r.CoffeeBreakRWButtonMultiplier,
        "the rewarded button's gift multiplier");

    public static readonly RemoteTunable<string> AppOpenToken = Text(RemoteManager.APP_OPEN_TOKEN, "tn3wbx", r => r.AppOpenToken,
        "the attribution token of the app-open event");

    public static readonly RemoteTunable<int> InterstitialSpacing = Int("interstitial_spacing", 30, r => r.InterstitialSpacing,
        "seconds after an interstitial closes before another may show (a coffee break that comes due sooner waits)");

    /// <summary>Every tunable, in the order the game reads them.</summary>
    public static IReadOnlyList<RemoteTunable> All => Declared;

    /// <summary>Every key with its default as text: what the sandbox cloud serves unless its settings say otherwise.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> ServedDefaults = [.. All.Select(t => new KeyValuePair<string, string>(t.Key, t.DefaultText))];

    /// <summary>The table as the README shows it.</summary>
    public static string MarkdownTable()
    {
        var table = new StringBuilder("| Remote key | Type | Default | Effect |\n|---|---|---|---|\n");
        foreach (var t in All)
        {
            table.Append("| `").Append(t.Key).Append("` | ").Append(t.TypeName).Append(" | ").Append(t.DefaultText).Append(" | ").Append(t.Meaning).Append(" |\n");
        }

        return table.ToString();
    }

    private static RemoteTunable<int> Int(string key, int defaultValue, Func<RemoteManager, int> inForce, string meaning) =>
        Declare(new RemoteTunable<int>(key, defaultValue, meaning, "integer", static (KorvRemoteConfig s, string k, out int v) => s.TryGetInt(k, out v), static v => v.ToString(CultureInfo.InvariantCulture), inForce));

    private static RemoteTunable<bool> Bool(string key, bool defaultValue, Func<RemoteManager, bool> inForce, string meaning) =>
        Declare(new RemoteTunable<bool>(key, defaultValue, meaning, "bool", static (KorvRemoteConfig s, string k, out bool v) => s.TryGetBool(k, out v), static v => v ? "true" : "false", inForce));

    // The console's text keeps a decimal point ("3.0"); the value in force is shown as a plain number ("3").
    private static RemoteTunable<float> Float(string key, float defaultValue, Func<RemoteManager, float> inForce, string meaning) =>
        Declare(new RemoteTunable<float>(key, defaultValue, meaning, "float", static (KorvRemoteConfig s, string k, out float v) => s.TryGetFloat(k, out v), static v => v.ToString("0.###", CultureInfo.InvariantCulture), inForce,
            defaultValue.ToString("0.0##", CultureInfo.InvariantCulture)));

    private static RemoteTunable<string> Text(string key, string defaultValue, Func<RemoteManager, string> inForce, string meaning) =>
        Declare(new RemoteTunable<string>(key, defaultValue, meaning, "text", static (KorvRemoteConfig s, string k, out string v) => s.TryGet(k, out v), static v => v, inForce));

    private static RemoteTunable<T> Declare<T>(RemoteTunable<T> tunable)
    {
        Declared.Add(tunable);
        return tunable;
    }
}
