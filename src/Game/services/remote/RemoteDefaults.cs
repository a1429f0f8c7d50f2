/// <summary>
/// Every remote key <see cref="RemoteManager"/> reads, with its built-in default as text, in the
/// order it reads them: what the sandbox cloud serves unless its settings say otherwise, so a
/// first run fetches a full configuration and caches it.
/// </summary>
public static class RemoteDefaults
{
    public static readonly IReadOnlyList<KeyValuePair<string, string>> Values =
    [
        new("rate_us_request", "45"),
        new("interstitial_time", "70"),
        new("interstitial_start_count", "3"),
        new("interstitial_active", "true"),
        new("coffee_break_gift_amount", "100"),
        new("coffee_break_gift_status", "true"),
        new("coffee_break_tutorial_state", "true"),
        new("interstitial_fill_time", "3.0"),
        new("coffee_break_loading_bar_status", "false"),
        new("coffee_break_panel_status", "false"),
        new("coffee_break_rw_button_status", "false"),
        new("coffee_break_rw_button_multiplier", "2"),
        new(RemoteManager.APP_OPEN_TOKEN, "tn3wbx"),
        new("interstitial_spacing", "30"),
    ];
}
