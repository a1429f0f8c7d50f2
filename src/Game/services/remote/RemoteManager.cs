namespace Game.Services;

using Game.Extensions;

/// <summary>
/// The typed values: the game's remote tunables, read once from the remote store
/// (<see cref="KorvRemoteConfig"/>) when this component is made; each key, its type and its default
/// are declared in <see cref="RemoteTunables"/>.
/// </summary>
public sealed class RemoteManager : Behaviour
{
    public const string APP_OPEN_TOKEN = "app_open_token";

    // Where each key's value came from when Init read it (keys read from the store's defaults are absent).
    [NonSerialized]
    private readonly Dictionary<string, RemoteValueSource> sources = new();

    public int RateUsRequest { get; private set; } = RemoteTunables.RateUsRequest.Default;

    public int InterstitialTime { get; private set; } = RemoteTunables.InterstitialTime.Default;

    public int InterstitialStartCount { get; set; } = RemoteTunables.InterstitialStartCount.Default;

    public bool InterstitialActive { get; private set; } = RemoteTunables.InterstitialActive.Default;

    public int CoffeeBreakGiftAmount { get; private set; } = RemoteTunables.CoffeeBreakGiftAmount.Default;

    public bool CoffeeBreakGiftStatus { get; private set; } = RemoteTunables.CoffeeBreakGiftStatus.Default;

    public bool CoffeeBreakTutorialState { get; set; } = RemoteTunables.CoffeeBreakTutorialState.Default;

    public float InterstitialFillTime { get; set; } = RemoteTunables.InterstitialFillTime.Default;

    public bool CoffeeBreakLoadingBarStatus { get; set; } = RemoteTunables.CoffeeBreakLoadingBarStatus.Default;

    public bool CoffeeBreakPanelStatus { get; set; } = RemoteTunables.CoffeeBreakPanelStatus.Default;

    public bool CoffeeBreakRWButtonStatus { get; set; } = RemoteTunables.CoffeeBreakRWButtonStatus.Default;

    public int CoffeeBreakRWButtonMultiplier { get; set; } = RemoteTunables.CoffeeBreakRWButtonMultiplier.Default;

    public string AppOpenToken { get; set; } = RemoteTunables.AppOpenToken.Default;

    /// <summary>Seconds of real time after an interstitial closes before another one may be shown.</summary>
    public int InterstitialSpacing { get; private set; } = RemoteTunables.InterstitialSpacing.Default;

    public static RemoteManager Instance
    {
        get
        {
            if (GameServices.RegisteredOrFound<RemoteManager>() is { } current)
            {
                return current;
            }

            var go = new SceneObject(nameof(RemoteManager)) { HideInHierarchy = true };
            var created = go.AddComponent<RemoteManager>();
            GameServices.Register(created);
            created.Init();
            return created;
        }
    }

    /// <summary>The live instance, or null (never creates one).</summary>
    public static RemoteManager? Current => GameServices.Registered<RemoteManager>();

    public void Init()
    {
        var c = KorvRemoteConfig.Instance;
        sources.Clear();
        RateUsRequest = Read(c, RemoteTunables.RateUsRequest);
        InterstitialTime = Read(c, RemoteTunables.InterstitialTime);
        InterstitialStartCount = Read(c, RemoteTunables.InterstitialStartCount);
        InterstitialActive = Read(c, RemoteTunables.InterstitialActive);
        CoffeeBreakGiftAmount = Read(c, RemoteTunables.CoffeeBreakGiftAmount);
        CoffeeBreakGiftStatus = Read(c, RemoteTunables.CoffeeBreakGiftStatus);
        CoffeeBreakTutorialState = Read(c, RemoteTunables.CoffeeBreakTutorialState);
        InterstitialFillTime = Read(c, RemoteTunables.InterstitialFillTime);
        CoffeeBreakLoadingBarStatus = Read(c, RemoteTunables.CoffeeBreakLoadingBarStatus);
        CoffeeBreakPanelStatus = Read(c, RemoteTunables.CoffeeBreakPanelStatus);
        CoffeeBreakRWButtonStatus = Read(c, RemoteTunables.CoffeeBreakRWButtonStatus);
        CoffeeBreakRWButtonMultiplier = Read(c, RemoteTunables.CoffeeBreakRWButtonMultiplier);
        AppOpenToken = Read(c, RemoteTunables.AppOpenToken);
        InterstitialSpacing = Math.Max(0, Read(c, RemoteTunables.InterstitialSpacing));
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
        foreach (var tunable in RemoteTunables.All)
        {
            into.Add((tunable.Key, tunable.TextIn(this), SourceOf(tunable.Key)));
        }
    }

    private T Read<T>(KorvRemoteConfig c, RemoteTunable<T> tunable)
    {
        var value = tunable.Read(c, out bool served);
        if (served)
        {
            sources[tunable.Key] = c.Source;
        }
        else if (c.TryGet(tunable.Key, out string text) && c.FirstTimeUnreadable(tunable.Key, text))
        {
            // Served, but not as its type: the game plays on the default, and says so once.
            Debug.LogWarning($"Remote value {tunable.Key}=\"{text}\" is not {Article(tunable.TypeName)} {tunable.TypeName}; the default {tunable.DefaultText} is used.");
        }

        return value;
    }

    private static string Article(string typeName) => typeName.StartsWith('i') ? "an" : "a";
}
