/*
 * Simulates an ad network in memory: callers load, show and hide ads by unit id, and the outcomes
 * come back through static events. Load draws against the Fill setting and marks the unit filled;
 * Show spends that fill and hands the ad to the AdOverlay, which reports clicks, the reward and
 * closing back through the internal methods. Answers carries the callbacks, so a caller gets its
 * result from an event and not from the call. Units, the settings, the random source and the event
 * handlers are static state shared by the whole class, and Reset clears them. InitializeSdk has to
 * have completed before a load can fill or a show can succeed.
 */
using Engine;

namespace Sandbox.Ads;

/// <summary>
/// Stand-in for the ad-mediation SDK. It behaves like the real one from the game's side: every
/// answer comes later, on the main thread (real-time delays, so it runs while the time scale is 0);
/// loads are filled by chance; a shown ad covers the game until it is closed through the pointer.
/// Its behaviour comes from <see cref="Settings"/> ("sandbox/ads.json" plus "ads.key=value" overrides).
/// </summary>
public static class SandboxAdNetwork
{
    public const string InterstitialFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const string BannerFormat = "BANNER";

    /// <summary>
    /// Pending load answers hold on to this object, so it is a class compared by reference: a unit
    /// removed and created again under the same id is a different unit.
    /// </summary>
    private sealed class AdUnit(string id, string format)
    {
        public string Id { get; } = id;

        public string Format { get; } = format;

        /// <summary>
        /// True from the accepted load request until its delayed answer runs; further requests in
        /// that time start nothing.
        /// </summary>
        public bool Loading;
        /// <summary>
        /// For a full-screen ad, filled and not yet spent, since Show clears it. A banner keeps it
        /// while it is on screen.
        /// </summary>
        public bool Loaded;
        /// <summary>
        /// Whether a banner was asked to be on screen. It can be true before the fill arrives; the
        /// strip needs both this and Loaded.
        /// </summary>
        public bool Visible;
        /// <summary>
        /// Keeps a banner to one paid impression per fill, however often it is hidden and shown
        /// again.
        /// </summary>
        public bool RevenuePaidForLoad;
        public int LoadRequests;
        /// <summary>
        /// Null until the first fill. It stays after a show, so Loaded, and not this, tells whether
        /// an ad is available.
        /// </summary>
        public AdInfo? Info;
    }

    /// <summary>
    /// Ids are compared ordinally, so two ids differing only in case are two units. Unit is the one
    /// place that adds entries.
    /// </summary>
    private static readonly Dictionary<string, AdUnit> Units = new(StringComparer.Ordinal);
    /// <summary>
    /// The last argument hooks ForgetDraws to the settings, because a different settings object may
    /// carry a different seed.
    /// </summary>
    private static readonly LoadedSettings<SandboxAdSettings> FromFile = new(static () => SandboxAdSettings.DefaultPath, SandboxAdSettings.LoadOrCreate, static _ => ForgetDraws());
    private static readonly OverlaySlot<AdOverlay> Overlay = new("SandboxAdOverlay");
    private static readonly SandboxAnswers Answers = new();
    /// <summary>
    /// Null means that the next draw builds a source from the seed in force then; see Rng.
    /// </summary>
    private static Random? _random;
    private static int? _runSeed;
    private static bool _initializing;

    /// <summary>
    /// The network's own record of what its ads did (requested, loaded, failed, displayed, revenue,
    /// clicked, reward, hidden), one line each in "analytics/ads.jsonl", placed in the run's
    /// timeline after the analytics event before it.
    /// </summary>
    public static readonly Sandbox.Analytics.EventLog Log = new("ads.jsonl");

    // ---- callbacks ---------------------------------------------------------------------------

    public static event Action<SdkConfiguration>? OnSdkInitialized;

    /// <summary>
    /// Raised for a new fill, and again when a load is asked for on a unit that is still filled.
    /// </summary>
    public static event Action<string, AdInfo>? OnInterstitialLoaded;

    public static event Action<string, AdError>? OnInterstitialLoadFailed;

    public static event Action<string, AdInfo>? OnInterstitialDisplayed;

    public static event Action<string, AdError, AdInfo>? OnInterstitialDisplayFailed;

    public static event Action<string, AdInfo>? OnInterstitialClicked;

    public static event Action<string, AdInfo>? OnInterstitialHidden;

    public static event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    public static event Action<string, AdInfo>? OnRewardedLoaded;

    public static event Action<string, AdError>? OnRewardedLoadFailed;

    public static event Action<string, AdInfo>? OnRewardedDisplayed;

    public static event Action<string, AdError, AdInfo>? OnRewardedDisplayFailed;

    public static event Action<string, AdInfo>? OnRewardedClicked;

    /// <summary>
    /// Raised when the ad closes, with or without a reward; only OnRewardedReceivedReward tells
    /// that the reward was earned.
    /// </summary>
    public static event Action<string, AdInfo>? OnRewardedHidden;

    public static event Action<string, AdReward, AdInfo>? OnRewardedReceivedReward;

    public static event Action<string, AdInfo>? OnRewardedRevenuePaid;

    public static event Action<string, AdInfo>? OnBannerLoaded;

    public static event Action<string, AdError>? OnBannerLoadFailed;

    public static event Action<string, AdInfo>? OnBannerClicked;

    public static event Action<string, AdInfo>? OnBannerExpanded;

    public static event Action<string, AdInfo>? OnBannerCollapsed;

    /// <summary>
    /// Comes once per fill, after the banner is both loaded and visible, whichever of the two
    /// happens first.
    /// </summary>
    public static event Action<string, AdInfo>? OnBannerRevenuePaid;

    // ---- set-up ------------------------------------------------------------------------------

    public static string SdkKey { get; private set; } = string.Empty;

    public static bool VerboseLogging { get; private set; }

    /// <summary>
    /// Turns true only when the delayed answer of InitializeSdk runs. Show checks it at the call,
    /// Load when its answer is due.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The settings in force: read from the data folder's settings file on first use.</summary>
    public static SandboxAdSettings Settings => FromFile.Value;

    /// <summary>Applies "ads.key=value" pairs (command-line style) to the settings in force.</summary>
    public static void ApplyOverrides(IEnumerable<string> pairs)
    {
        // Copied to a list because the pairs are gone through twice, and a lazy sequence could run
        // its source again.
        var list = pairs.ToList();
        Settings.ApplyOverrides(list);

        // A new seed starts the fill draws over.
        if (list.Any(p => p.StartsWith(SandboxAdSettings.OverridePrefix + "seed", StringComparison.OrdinalIgnoreCase)))
        {
            ForgetDraws();
        }
    }

    /// <summary>Replaces the random source of the fill draws (tests seed it).</summary>
    public static void UseRandom(Random random)
    {
        // The given source lasts until the next ForgetDraws, so setting RunSeed or overriding the
        // seed afterwards drops it.
        _random = random;
        FillDraws = 0;
    }

    /// <summary>
    /// The seed of the fill draws when the settings give none: the host sets the run's seed here
    /// (--seed), so one seed repeats the ads too. Null: a fresh random source.
    /// </summary>
    public static int? RunSeed
    {
        get => _runSeed;
        set
        {
            // The draws restart even when the settings' own seed takes precedence, in which case
            // the same sequence begins again from its first number.
            _runSeed = value;
            ForgetDraws();
        }
    }

    /// <summary>The seed the fill draws come from: the settings' seed, else the run's; null when neither is set.</summary>
    public static int? EffectiveSeed => Settings.Seed ?? _runSeed;

    /// <summary>Fill draws made since the draws were last seeded (with the seed, where the sequence stands).</summary>
    public static long FillDraws { get; private set; }

    /// <summary>
    /// Built on first use, so a seed set at any time before the first draw still counts. With seed
    /// 7 in force, two runs that make the same loads get the same numbers.
    /// </summary>
    private static Random Rng => _random ??= EffectiveSeed is { } seed ? new Random(seed) : new Random();

    // The draws start over from the seed in force at the next fill.
    private static void ForgetDraws()
    {
        _random = null;
        FillDraws = 0;
    }

    public static void SetSdkKey(string sdkKey) => SdkKey = sdkKey ?? string.Empty;

    public static void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    /// <summary>Starts the SDK; <see cref="OnSdkInitialized"/> follows after the settings' init delay.</summary>
    public static void InitializeSdk()
    {
        // A second call does nothing, both while the first is waiting and after it is done, so
        // OnSdkInitialized is raised once between resets.
        if (IsInitialized || _initializing)
        {
            return;
        }

        if (string.IsNullOrEmpty(SdkKey))
        {
            Debug.LogWarning("Sandbox ads: initializing without an SDK key.");
        }

        _initializing = true;
        Answers.After(Settings.InitDelay, () =>
        {
            _initializing = false;
            // Set before the event is raised, so a handler can load and show ads straight away.
            IsInitialized = true;
            Verbose("SDK initialized");
            OnSdkInitialized?.Invoke(new SdkConfiguration(SdkKey, "US", true));
        });
    }

    /// <summary>Back to a fresh process: no callbacks, no units, settings read again (tests).</summary>
    public static void Reset()
    {
        Answers.Reset();
        Units.Clear();
        Log.ClearMemory();
        FromFile.Forget();
        ForgetDraws();
        _runSeed = null;
        Overlay.Destroy();
        _initializing = false;
        IsInitialized = false;
        SdkKey = string.Empty;
        VerboseLogging = false;
        // Static events keep their handlers until they are cleared, so an event added to this
        // class needs a line here too, or handlers of one test run into the next.
        OnSdkInitialized = null;
        OnInterstitialLoaded = null;
        OnInterstitialLoadFailed = null;
        OnInterstitialDisplayed = null;
        OnInterstitialDisplayFailed = null;
        OnInterstitialClicked = null;
        OnInterstitialHidden = null;
        OnInterstitialRevenuePaid = null;
        OnRewardedLoaded = null;
        OnRewardedLoadFailed = null;
        OnRewardedDisplayed = null;
        OnRewardedDisplayFailed = null;
        OnRewardedClicked = null;
        OnRewardedHidden = null;
        OnRewardedReceivedReward = null;
        OnRewardedRevenuePaid = null;
        OnBannerLoaded = null;
        OnBannerLoadFailed = null;
        OnBannerClicked = null;
        OnBannerExpanded = null;
        OnBannerCollapsed = null;
        OnBannerRevenuePaid = null;
    }

    // ---- interstitials and rewarded ads -----------------------------------------------------

    public static void LoadInterstitial(string adUnitId) => Load(Unit(adUnitId, InterstitialFormat));

    /// <summary>
    /// Looks the unit up without creating it, so polling an unknown id gives false and adds nothing
    /// to Units.
    /// </summary>
    public static bool IsInterstitialReady(string adUnitId) => Units.TryGetValue(adUnitId, out var u) && u.Loaded;

    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
        => Show(Unit(adUnitId, InterstitialFormat), AdKind.Interstitial, placement, customData);

    public static void LoadRewardedAd(string adUnitId) => Load(Unit(adUnitId, RewardedFormat));

    public static bool IsRewardedAdReady(string adUnitId) => Units.TryGetValue(adUnitId, out var u) && u.Loaded;

    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
        => Show(Unit(adUnitId, RewardedFormat), AdKind.Rewarded, placement, customData);

    /// <summary>Every unit asked for since the last reset, as it stands now (read-only, for the developer overlay).</summary>
    public static void CopyUnits(List<AdUnitState> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        // Only the unit id is read from the state, so the banner argument does not matter. The id
        // is null when no full-screen ad is up, and then matches no unit.
        string? onScreen = Overlay.Live?.State(false).AdUnit;
        foreach (var u in Units.Values)
        {
            // A full-screen unit lost its Loaded flag when it was shown, so the overlay is asked
            // which one is up; a banner is judged by its own flags.
            bool showing = u.Format == BannerFormat ? u.Visible && u.Loaded : string.Equals(u.Id, onScreen, StringComparison.Ordinal);
            into.Add(new AdUnitState(u.Id, u.Format, u.Loading, u.Loaded, showing, u.LoadRequests));
        }
    }

    /// <summary>How many loads were asked for on the unit since the last reset.</summary>
    public static int LoadRequestCount(string adUnitId) => Units.TryGetValue(adUnitId, out var u) ? u.LoadRequests : 0;

    // ---- banners -----------------------------------------------------------------------------

    /// <summary>Creates and loads a banner; it stays hidden until <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        var u = Unit(adUnitId, BannerFormat);
        Verbose($"create banner {adUnitId} at {position}");
        Load(u);
    }

    public static void ShowBanner(string adUnitId)
    {
        // Unlike the full-screen calls, showing does not create the unit: CreateBanner has to come
        // first.
        if (!Units.TryGetValue(adUnitId, out var u) || u.Format != BannerFormat)
        {
            Debug.LogWarning($"Sandbox ads: banner {adUnitId} was shown before it was created.");
            return;
        }

        // Set even when the fill is still on its way; RaiseLoaded then finds it, pays the
        // impression and refreshes the strip.
        u.Visible = true;
        if (u.Loaded)
        {
            PayBannerImpression(u);
        }

        Overlay.Get().RefreshBanner();
    }

    public static void HideBanner(string adUnitId)
    {
        if (Units.TryGetValue(adUnitId, out var u))
        {
            // The fill and its paid mark stay, so showing the banner again needs no new load and
            // pays nothing more.
            u.Visible = false;
            Overlay.Get().RefreshBanner();
        }
    }

    public static void DestroyBanner(string adUnitId)
    {
        // Removing the unit also silences a load still running on it, since Load's answer checks
        // that its unit is still the registered one.
        if (Units.Remove(adUnitId))
        {
            Overlay.Get().RefreshBanner();
        }
    }

    /// <summary>Whether some banner is loaded and visible, and the strip it covers.</summary>
    internal static bool BannerShowing(out AdInfo? info)
    {
        // Stops at the first match: with several banners visible there is still one strip, and a
        // click on it is credited to the unit found here.
        foreach (var u in Units.Values)
        {
            if (u.Format == BannerFormat && u.Visible && u.Loaded)
            {
                info = u.Info;
                return true;
            }
        }

        info = null;
        return false;
    }

    /// <summary>The banner strip a person sees at the bottom of the screen (device pixels).</summary>
    public static Rect BannerRect()
    {
        var safe = Engine.Screen.SafeArea;
        // The height follows the screen density: at 320 dpi it is 50 * 320 / 160 = 100 pixels, at
        // 420 dpi 131.25, rounded to 131.
        float height = MathF.Round(50f * Engine.Screen.Dpi / 160f);
        // Starts at the bottom of the safe area but spans the full screen width. The overlay's hit
        // test and the drawn strip both use this rectangle, so they agree.
        return new Rect(0, safe.Y, Engine.Screen.Width, height);
    }

    // ---- the screen, for bots ----------------------------------------------------------------

    /// <summary>What covers the screen now (full-screen ad, close button, banner).</summary>
    public static AdScreenState Screen
    {
        get
        {
            bool banner = BannerShowing(out _);
            // With no live overlay there can be no full-screen ad, so the fallback below fills in
            // only the banner's part.
            if (Overlay.Live is { } overlay)
            {
                return overlay.State(banner);
            }

            return new AdScreenState(AdKind.None, null, default, false, 0, false, banner, banner ? BannerRect() : default);
        }
    }

    // ---- internals ---------------------------------------------------------------------------

    private static AdUnit Unit(string id, string format)
    {
        // The first request fixes the format: a known id comes back as it was created, whatever
        // format is passed now. A null id is treated as the empty id.
        id ??= string.Empty;
        if (!Units.TryGetValue(id, out var u))
        {
            u = new AdUnit(id, format);
            Units[id] = u;
        }

        return u;
    }

    private static void Load(AdUnit u)
    {
        // Counted before the checks, so requests that are ignored or answered from an existing
        // fill are included.
        u.LoadRequests++;
        Lifecycle(u.Format, "load", u.Id);
        // The ignored request gets no answer of its own; the running load's single event serves
        // both.
        if (u.Loading)
        {
            Verbose($"load of {u.Id} ignored: a load is running");
            return;
        }

        if (u.Loaded)
        {
            // Already filled: the network answers again without a new draw.
            var info = u.Info!;
            Answers.After(0, () => RaiseLoaded(u, info));
            return;
        }

        u.Loading = true;
        Answers.After(Settings.LoadDelay, () =>
        {
            // Cleared before any event is raised, so a handler can ask for the next load from
            // inside the callback, for instance to retry after a failure.
            u.Loading = false;
            // During the delay the unit may have been destroyed, or destroyed and created again
            // under the same id. In both cases this answer belongs to a unit no longer in use and
            // is dropped without an event.
            if (!Units.TryGetValue(u.Id, out var live) || !ReferenceEquals(live, u))
            {
                return;
            }

            // Checked when the answer is due, not when the load was asked for: with an init delay
            // of 0.5 s and a load delay of 1 s, a load requested right after InitializeSdk can
            // still fill.
            if (!IsInitialized)
            {
                RaiseLoadFailed(u, new AdError(AdError.NotReady, "The SDK is not initialized."));
                return;
            }

            // Taken before the count goes up: building the source reads Settings, whose callback
            // can set FillDraws back to 0, and this draw must be counted after that.
            var draws = Rng;
            FillDraws++;
            // NextDouble lies in [0, 1), so a Fill of 0 never fills and 1 always does; at 0.8 a
            // draw of 0.79 fills and 0.8 does not.
            if (draws.NextDouble() < Settings.Fill)
            {
                // The unit's state is complete before RaiseLoaded, so a handler may show the ad at
                // once.
                u.Loaded = true;
                u.RevenuePaidForLoad = false;
                u.Info = new AdInfo(u.Id, u.Format, Settings.Network, string.Empty, Settings.Revenue);
                RaiseLoaded(u, u.Info);
            }
            else
            {
                RaiseLoadFailed(u, new AdError(AdError.NoFill, $"No fill for {u.Id}."));
            }
        });
    }

    private static void RaiseLoaded(AdUnit u, AdInfo info)
    {
        Verbose($"loaded {u.Id}");
        Lifecycle(u.Format, "loaded", u.Id, info);
        switch (u.Format)
        {
            case InterstitialFormat:
                OnInterstitialLoaded?.Invoke(u.Id, info);
                break;
            case RewardedFormat:
                OnRewardedLoaded?.Invoke(u.Id, info);
                break;
            default:
                // The banner was shown before its fill came, so the impression ShowBanner could
                // not pay is paid now.
                if (u.Visible)
                {
                    PayBannerImpression(u);
                    Overlay.Get().RefreshBanner();
                }

                OnBannerLoaded?.Invoke(u.Id, info);
                break;
        }
    }

    private static void RaiseLoadFailed(AdUnit u, AdError error)
    {
        Verbose($"load failed {u.Id}: {error.Message}");
        Lifecycle(u.Format, "load failed", u.Id, error: error);
        switch (u.Format)
        {
            case InterstitialFormat:
                OnInterstitialLoadFailed?.Invoke(u.Id, error);
                break;
            case RewardedFormat:
                OnRewardedLoadFailed?.Invoke(u.Id, error);
                break;
            default:
                OnBannerLoadFailed?.Invoke(u.Id, error);
                break;
        }
    }

    private static void PayBannerImpression(AdUnit u)
    {
        if (u.RevenuePaidForLoad || u.Info is null)
        {
            return;
        }

        // Marked before the answer is queued, so a second call made before it is delivered cannot
        // queue another payment.
        u.RevenuePaidForLoad = true;
        var info = u.Info;
        Answers.After(0, () =>
        {
            Lifecycle(BannerFormat, "revenue paid", u.Id, info);
            OnBannerRevenuePaid?.Invoke(u.Id, info);
        });
    }

    private static void Show(AdUnit u, AdKind kind, string? placement, string? customData)
    {
        // The record is copied, so the placement and custom data belong to this showing alone and
        // the unit's own Info stays unchanged. A unit that was never filled gets an entry with
        // revenue 0, which then goes out with the failure.
        var info = (u.Info ?? new AdInfo(u.Id, u.Format, Settings.Network, string.Empty, 0)) with
        {
            Placement = placement ?? string.Empty,
            CustomData = customData,
        };
        var overlay = Overlay.Get();
        // The first reason that applies wins: a unit that is not loaded while another ad is up
        // reports NotReady, not DisplayFailed.
        AdError? error = !IsInitialized ? new AdError(AdError.NotReady, "The SDK is not initialized.")
            : !u.Loaded ? new AdError(AdError.NotReady, $"{u.Id} is not loaded.")
            : overlay.Busy ? new AdError(AdError.DisplayFailed, "Another ad is on screen.")
            : Settings.DisplayFail ? new AdError(AdError.DisplayFailed, $"{u.Id} failed to display.")
            : null;

        // Cleared after the checks above have read it, and on failure as well: a show refused
        // because another ad is up also spends the fill, and the unit must be loaded again.
        u.Loaded = false;
        if (error is not null)
        {
            Verbose($"display failed {u.Id}: {error.Message}");
            Answers.After(0, () =>
            {
                Lifecycle(u.Format, "display failed", u.Id, info, error);
                if (kind == AdKind.Interstitial)
                {
                    OnInterstitialDisplayFailed?.Invoke(u.Id, error, info);
                }
                else
                {
                    OnRewardedDisplayFailed?.Invoke(u.Id, error, info);
                }
            });
            return;
        }

        Verbose($"show {u.Id}");
        // The ad covers the game from this call on, so Screen reports it before the displayed
        // event arrives. Length, auto-close and viewer outcome are fixed here for the whole
        // showing.
        overlay.Show(kind, u.Id, info, (float)Settings.Length, Settings.AutoClose, Settings.Reward);
        Answers.After(0, () =>
        {
            Lifecycle(u.Format, "displayed", u.Id, info);
            Lifecycle(u.Format, "revenue paid", u.Id, info);
            if (kind == AdKind.Interstitial)
            {
                OnInterstitialDisplayed?.Invoke(u.Id, info);
                OnInterstitialRevenuePaid?.Invoke(u.Id, info);
            }
            else
            {
                OnRewardedDisplayed?.Invoke(u.Id, info);
                OnRewardedRevenuePaid?.Invoke(u.Id, info);
            }
        });
    }

    // Called by the overlay on the main thread; delivered like every other answer.
    internal static void RewardEarned(string adUnit, AdInfo info)
        => Answers.After(0, () =>
        {
            Lifecycle(RewardedFormat, "reward", adUnit, info);
            OnRewardedReceivedReward?.Invoke(adUnit, new AdReward("coins", 1), info);
        });

    /// <summary>
    /// The overlay reports each press that does not land on a usable close button, so one ad can
    /// raise several clicks, and a press on the button's place before the ad may close counts too.
    /// </summary>
    internal static void Clicked(AdKind kind, string adUnit, AdInfo info) => Answers.After(0, () =>
    {
        Lifecycle(kind == AdKind.Interstitial ? InterstitialFormat : RewardedFormat, "clicked", adUnit, info);
        if (kind == AdKind.Interstitial)
        {
            OnInterstitialClicked?.Invoke(adUnit, info);
        }
        else
        {
            OnRewardedClicked?.Invoke(adUnit, info);
        }
    });

    /// <summary>
    /// The overlay has already gone idle when it calls this, so the ad being closed does not block
    /// a handler from showing another loaded one.
    /// </summary>
    internal static void Hidden(AdKind kind, string adUnit, AdInfo info) => Answers.After(0, () =>
    {
        Verbose($"hidden {adUnit}");
        Lifecycle(kind == AdKind.Interstitial ? InterstitialFormat : RewardedFormat, "hidden", adUnit, info);
        if (kind == AdKind.Interstitial)
        {
            OnInterstitialHidden?.Invoke(adUnit, info);
        }
        else
        {
            OnRewardedHidden?.Invoke(adUnit, info);
        }
    });

    /// <summary>
    /// One press stands for the whole visit: click, expand and collapse are raised in that order
    /// within a single answer. The unit id comes from the info, which is what the overlay got from
    /// BannerShowing.
    /// </summary>
    internal static void BannerClicked(AdInfo info) => Answers.After(0, () =>
    {
        Lifecycle(BannerFormat, "clicked", info.AdUnitIdentifier, info);
        OnBannerClicked?.Invoke(info.AdUnitIdentifier, info);
        OnBannerExpanded?.Invoke(info.AdUnitIdentifier, info);
        OnBannerCollapsed?.Invoke(info.AdUnitIdentifier, info);
    });

    /// <summary>The name a format goes by in the lifecycle lines ("interstitial", "rewarded", "banner").</summary>
    public static string FormatName(string format) => format switch
    {
        InterstitialFormat => "interstitial",
        RewardedFormat => "rewarded",
        BannerFormat => "banner",
        _ => format.ToLowerInvariant(),
    };

    private static void Lifecycle(string format, string what, string unit, AdInfo? info = null, AdError? error = null)
    {
        // Five is the largest count in use: a failed display with a placement has unit, network,
        // placement, code and message. Revenue and error do not occur together.
        var parameters = new List<KeyValuePair<string, object?>>(5) { new("ad_unit", unit) };
        if (info is not null)
        {
            parameters.Add(new("network", info.NetworkName));
            if (info.Placement.Length > 0)
            {
                parameters.Add(new("placement", info.Placement));
            }

            // Matches the text the callers pass, so rewording it there without changing it here
            // would drop the revenue from the line.
            if (what == "revenue paid")
            {
                parameters.Add(new("revenue", info.Revenue));
            }
        }

        if (error is not null)
        {
            parameters.Add(new("code", error.Code));
            parameters.Add(new("message", error.Message));
        }

        // The name joins format and event, as in "rewarded load failed".
        Log.RecordAside(FormatName(format) + " " + what, parameters);
    }

    private static void Verbose(string line)
    {
        // The flag governs only the debug output; the lines in Log are recorded either way.
        if (VerboseLogging)
        {
            Debug.Log("Sandbox ads: " + line);
        }
    }
}
