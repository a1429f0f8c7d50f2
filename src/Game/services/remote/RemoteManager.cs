/// <summary>The game's remote tunables, read once from the remote store with their defaults.</summary>
public sealed class RemoteManager : Behaviour
{
    private const string RATE_US_REQUEST = "rate_us_request";
    private const string INTERSTITIAL_TIME = "interstitial_time";
    private const string INTERSTITIAL_START_COUNT = "interstitial_start_count";
    private const string INTERSTITIAL_ACTIVE = "interstitial_active";
    private const string COFFEE_BREAK_GIFT_AMOUNT = "coffee_break_gift_amount";
    private const string COFFEE_BREAK_GIFT_STATUS = "coffee_break_gift_status";
    private const string COFFEE_BREAK_TUTORIAL_STATE = "coffee_break_tutorial_state";
    private const string INTERSTITIAL_FILL_TIME = "interstitial_fill_time";
    private const string COFFEE_BREAK_LOADING_BAR_STATUS = "coffee_break_loading_bar_status";
    private const string COFFEE_BREAK_PANEL_STATUS = "coffee_break_panel_status";
    private const string COFFEE_BREAK_RW_BUTTON_STATUS = "coffee_break_rw_button_status";
    private const string COFFEE_BREAK_RW_BUTTON_MULTIPLIER = "coffee_break_rw_button_multiplier";
    private const string INTERSTITIAL_SPACING = "interstitial_spacing";
    public const string APP_OPEN_TOKEN = "app_open_token";

    private static RemoteManager? instance;

    // Where each key's value came from when Init read it (keys read from the store's defaults are absent).
    [NonSerialized]
    private readonly Dictionary<string, RemoteValueSource> sources = new();

    public int RateUsRequest { get; private set; } = 45;

    public int InterstitialTime { get; private set; } = 70;

    public int InterstitialStartCount { get; set; } = 3;

    public bool InterstitialActive { get; private set; } = true;

    public int CoffeeBreakGiftAmount { get; private set; } = 100;

    public bool CoffeeBreakGiftStatus { get; private set; } = true;

    public bool CoffeeBreakTutorialState { get; set; } = true;

    public float InterstitialFillTime { get; set; } = 3f;

    public bool CoffeeBreakLoadingBarStatus { get; set; }

    public bool CoffeeBreakPanelStatus { get; set; }

    public bool CoffeeBreakRWButtonStatus { get; set; }

    public int CoffeeBreakRWButtonMultiplier { get; set; } = 2;

    public string AppOpenToken { get; set; } = "tn3wbx";

    /// <summary>Seconds of real time after an interstitial closes before another one may be shown.</summary>
    public int InterstitialSpacing { get; private set; } = DefaultInterstitialSpacing;

    public const int DefaultInterstitialSpacing = 30;

    public static RemoteManager Instance
    {
        get
        {
            if (instance)
            {
                return instance!;
            }

            instance = FindObjectOfType<RemoteManager>();
            if (instance is not null)
            {
                return instance;
            }

            var go = new SceneObject(nameof(RemoteManager)) { HideInHierarchy = true };
            instance = go.AddComponent<RemoteManager>();
            instance.Init();
            return instance;
        }
    }

    /// <summary>The live instance, or null (never creates one).</summary>
    public static RemoteManager? Current => instance ? instance : null;

    public void Init()
    {
        var c = KorvRemoteConfig.Instance;
        sources.Clear();
        RateUsRequest = ReadInt(c, RATE_US_REQUEST, 45);
        InterstitialTime = ReadInt(c, INTERSTITIAL_TIME, 70);
        InterstitialStartCount = ReadInt(c, INTERSTITIAL_START_COUNT, 3);
        InterstitialActive = ReadBool(c, INTERSTITIAL_ACTIVE, true);
        CoffeeBreakGiftAmount = ReadInt(c, COFFEE_BREAK_GIFT_AMOUNT, 100);
        CoffeeBreakGiftStatus = ReadBool(c, COFFEE_BREAK_GIFT_STATUS, true);
        CoffeeBreakTutorialState = ReadBool(c, COFFEE_BREAK_TUTORIAL_STATE, true);
        InterstitialFillTime = c.TryGetFloat(INTERSTITIAL_FILL_TIME, out float fill) ? Served(c, INTERSTITIAL_FILL_TIME, fill) : 3.0f;
        CoffeeBreakLoadingBarStatus = ReadBool(c, COFFEE_BREAK_LOADING_BAR_STATUS, false);
        CoffeeBreakPanelStatus = ReadBool(c, COFFEE_BREAK_PANEL_STATUS, false);
        CoffeeBreakRWButtonStatus = ReadBool(c, COFFEE_BREAK_RW_BUTTON_STATUS, false);
        CoffeeBreakRWButtonMultiplier = ReadInt(c, COFFEE_BREAK_RW_BUTTON_MULTIPLIER, 2);
        AppOpenToken = c.TryGet(APP_OPEN_TOKEN, out string token) ? Served(c, APP_OPEN_TOKEN, token) : "tn3wbx";
        InterstitialSpacing = Math.Max(0, ReadInt(c, INTERSTITIAL_SPACING, DefaultInterstitialSpacing));
    }

    /// <summary>Where the value in force for a key came from when this scene read it.</summary>
    public RemoteValueSource SourceOf(string key) => sources.TryGetValue(key, out var source) ? source : RemoteValueSource.Default;

    /// <summary>
    /// The values in force, in the order they are read: key, value as text and where it came from.
    /// A view for diagnostics, read from the properties each time.
    /// </summary>
    public void CopyValues(List<(string Key, string Value, RemoteValueSource Source)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Add(into, RATE_US_REQUEST, Text(RateUsRequest));
        Add(into, INTERSTITIAL_TIME, Text(InterstitialTime));
        Add(into, INTERSTITIAL_START_COUNT, Text(InterstitialStartCount));
        Add(into, INTERSTITIAL_ACTIVE, Text(InterstitialActive));
        Add(into, COFFEE_BREAK_GIFT_AMOUNT, Text(CoffeeBreakGiftAmount));
        Add(into, COFFEE_BREAK_GIFT_STATUS, Text(CoffeeBreakGiftStatus));
        Add(into, COFFEE_BREAK_TUTORIAL_STATE, Text(CoffeeBreakTutorialState));
        Add(into, INTERSTITIAL_FILL_TIME, InterstitialFillTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        Add(into, COFFEE_BREAK_LOADING_BAR_STATUS, Text(CoffeeBreakLoadingBarStatus));
        Add(into, COFFEE_BREAK_PANEL_STATUS, Text(CoffeeBreakPanelStatus));
        Add(into, COFFEE_BREAK_RW_BUTTON_STATUS, Text(CoffeeBreakRWButtonStatus));
        Add(into, COFFEE_BREAK_RW_BUTTON_MULTIPLIER, Text(CoffeeBreakRWButtonMultiplier));
        Add(into, APP_OPEN_TOKEN, AppOpenToken);
        Add(into, INTERSTITIAL_SPACING, Text(InterstitialSpacing));
    }

    private void Add(List<(string, string, RemoteValueSource)> into, string key, string value) => into.Add((key, value, SourceOf(key)));

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Text(bool value) => value ? "true" : "false";

    private int ReadInt(KorvRemoteConfig c, string key, int def) => c.TryGetInt(key, out int v) ? Served(c, key, v) : def;

    private bool ReadBool(KorvRemoteConfig c, string key, bool def) => c.TryGetBool(key, out bool v) ? Served(c, key, v) : def;

    private T Served<T>(KorvRemoteConfig c, string key, T value)
    {
        sources[key] = c.Source;
        return value;
    }
}
