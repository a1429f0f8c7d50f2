using Engine;

namespace Sandbox.Ads;

/// <summary>
/// The ad on screen: covers the game with a full-screen ad (an interstitial whose close button
/// appears when its countdown ends, or a rewarded video that grants its reward at the end of its
/// countdown and may be closed early), and carries the banner strip. It runs on real time, so it
/// plays while the game's time scale is 0, and it reads the pointer through the engine's input.
/// </summary>
internal sealed class AdOverlay : Behaviour
{
    // Seconds a simulated viewer who skips keeps a rewarded video open.
    private const float SkipAfter = 1f;

    [NonSerialized] private AdKind _kind;
    [NonSerialized] private string _unit = string.Empty;
    [NonSerialized] private AdInfo? _info;
    [NonSerialized] private float _length;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _rewardGranted;
    [NonSerialized] private bool _autoClose;
    [NonSerialized] private RewardOutcome _outcome;
    [NonSerialized] private int _shownFrame = -1;
    [NonSerialized] private bool _closePressed;
    [NonSerialized] private AdOverlayView? _view;

    public bool Busy => _kind != AdKind.None;

    public bool CanClose => _kind == AdKind.Rewarded || (_kind == AdKind.Interstitial && _elapsed >= _length);

    public float SecondsLeft => Busy ? MathF.Max(0f, _length - _elapsed) : 0f;

    /// <summary>The close button, in the top right corner of the safe area (device pixels, origin lower left).</summary>
    public static Rect CloseButtonRect()
    {
        var safe = Engine.Screen.SafeArea;
        float size = MathF.Round(Engine.Screen.Width * 0.1f);
        float margin = MathF.Round(Engine.Screen.Width * 0.03f);
        return new Rect(safe.XMax - margin - size, safe.YMax - margin - size, size, size);
    }

    public void Show(AdKind kind, string unit, AdInfo info, float length, bool autoClose, RewardOutcome outcome)
    {
        _kind = kind;
        _unit = unit;
        _info = info;
        _length = length;
        _elapsed = 0f;
        _rewardGranted = false;
        _autoClose = autoClose;
        _outcome = outcome;
        _shownFrame = Time.FrameCount;
        _closePressed = false;
        View.Refresh(this);
    }

    public AdScreenState State(bool bannerShowing) => new(
        _kind,
        Busy ? _unit : null,
        Busy && CanClose ? CloseButtonRect() : default,
        Busy && CanClose,
        SecondsLeft,
        _rewardGranted,
        bannerShowing,
        bannerShowing ? SandboxAdNetwork.BannerRect() : default);

    public void RefreshBanner() => View.Refresh(this);

    internal AdKind Kind => _kind;

    internal bool RewardGranted => _rewardGranted;

    private AdOverlayView View => _view ??= AdOverlayView.Create(this);

    // The view's canvas is a root of its own; it goes with the overlay.
    protected override void OnDestroy()
    {
        if (_view is not null)
        {
            DestroyImmediate(_view.Root);
        }
    }

    protected override void Update()
    {
        if (!Busy)
        {
            if (Input.GetMouseButtonDown(0) && SandboxAdNetwork.BannerShowing(out var banner) && banner is not null
                && SandboxAdNetwork.BannerRect().Contains(Input.MousePosition))
            {
                SandboxAdNetwork.BannerClicked(banner);
            }

            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        if (_kind == AdKind.Rewarded && !_rewardGranted && _elapsed >= _length)
        {
            _rewardGranted = true;
            SandboxAdNetwork.RewardEarned(_unit, _info!);
        }

        // The press that opened the ad does not count as a press on it. The close button acts on
        // release, like any button: closing on the press would hand the rest of that touch to the
        // game under the ad, and its release would click whatever sits below the close button.
        if (_shownFrame != Time.FrameCount && Input.GetMouseButtonDown(0))
        {
            _closePressed = CanClose && CloseButtonRect().Contains(Input.MousePosition);
            if (!_closePressed)
            {
                SandboxAdNetwork.Clicked(_kind, _unit, _info!);
            }
        }

        if (_closePressed && Input.GetMouseButtonUp(0))
        {
            _closePressed = false;
            if (CanClose && CloseButtonRect().Contains(Input.MousePosition))
            {
                Close();
                return;
            }
        }

        if (_autoClose && ShouldCloseByItself())
        {
            Close();
            return;
        }

        View.Refresh(this);
    }

    /// <summary>The close button was touched through the event system (the keyboard's submit keys).</summary>
    internal void CloseButtonTouched()
    {
        if (Busy && CanClose)
        {
            Close();
        }
    }

    private bool ShouldCloseByItself() => _kind switch
    {
        AdKind.Interstitial => CanClose,
        AdKind.Rewarded => _outcome == RewardOutcome.Watch ? _rewardGranted : _elapsed >= MathF.Min(SkipAfter, _length * 0.5f),
        _ => false,
    };

    private void Close()
    {
        var kind = _kind;
        var unit = _unit;
        var info = _info!;
        _kind = AdKind.None;
        _info = null;
        View.Refresh(this);
        SandboxAdNetwork.Hidden(kind, unit, info);
    }
}
