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
    public const string APP_OPEN_TOKEN = "app_open_token";

    private static RemoteManager? instance;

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

    public void Init()
    {
        var c = KorvRemoteConfig.Instance;
        RateUsRequest = c.GetInt(RATE_US_REQUEST, 45);
        InterstitialTime = c.GetInt(INTERSTITIAL_TIME, 70);
        InterstitialStartCount = c.GetInt(INTERSTITIAL_START_COUNT, 3);
        InterstitialActive = c.GetBool(INTERSTITIAL_ACTIVE, true);
        CoffeeBreakGiftAmount = c.GetInt(COFFEE_BREAK_GIFT_AMOUNT, 100);
        CoffeeBreakGiftStatus = c.GetBool(COFFEE_BREAK_GIFT_STATUS, true);
        CoffeeBreakTutorialState = c.GetBool(COFFEE_BREAK_TUTORIAL_STATE, true);
        InterstitialFillTime = c.GetFloat(INTERSTITIAL_FILL_TIME, 3.0f);
        CoffeeBreakLoadingBarStatus = c.GetBool(COFFEE_BREAK_LOADING_BAR_STATUS, false);
        CoffeeBreakPanelStatus = c.GetBool(COFFEE_BREAK_PANEL_STATUS, false);
        CoffeeBreakRWButtonStatus = c.GetBool(COFFEE_BREAK_RW_BUTTON_STATUS, false);
        CoffeeBreakRWButtonMultiplier = c.GetInt(COFFEE_BREAK_RW_BUTTON_MULTIPLIER, 2);
        AppOpenToken = c.Get(APP_OPEN_TOKEN, "tn3wbx");
    }
}
