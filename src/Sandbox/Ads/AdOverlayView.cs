using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sandbox.Ads;

/// <summary>
/// What the sandbox ads look like: a full-screen ad (a dimmed cover that takes every press, a card
/// with the ad's kind, a countdown and a progress bar, and a close button in the top corner once the
/// ad may be closed) and a banner strip at the bottom. Drawn with the engine UI on an overlay canvas
/// above everything; one canvas unit is one device pixel, so it lines up with the close-button
/// rectangle bots read from <see cref="AdScreenState"/>.
/// </summary>
internal sealed class AdOverlayView
{
    private const int SortingOrder = 30000;

    private readonly SceneObject _cover;
    private readonly Text _kind;
    private readonly Text _countdown;
    private readonly Text _hint;
    private readonly Text _badge;
    private readonly Image _progress;
    private readonly Image _art;
    private readonly SceneObject _close;
    private readonly SceneObject _banner;
    private readonly Text _bannerText;
    private int _shownSeconds = -1;
    private AdKind _shownKind;


    private AdOverlayView(AdOverlay overlay)
    {
        var root = SandboxUI.RootCanvas("SandboxAdCanvas", SortingOrder);
        Root = root;

        _cover = SandboxUI.Stretch(root.Transform, "Cover", Vector2.Zero, Vector2.One);
        SandboxUI.Paint(_cover, new Color(0.05f, 0.06f, 0.12f, 0.96f), ImageShape.Rectangle, 0f, raycast: true);

        var card = Centered(_cover.Transform, "Card", new Vector2(0f, 60f), new Vector2(0.8f, 0.42f));
        SandboxUI.Paint(card, new Color(1f, 1f, 1f, 1f), ImageShape.RoundedRectangle, 48f);
        var sky = SandboxUI.Stretch(card.Transform, "Art", new Vector2(0.06f, 0.38f), new Vector2(0.94f, 0.94f));
        SandboxUI.Paint(sky, new Color(0.47f, 0.33f, 0.95f, 1f), ImageShape.RoundedRectangle, 36f);
        var icon = SandboxUI.Stretch(sky.Transform, "Icon", new Vector2(0.35f, 0.2f), new Vector2(0.65f, 0.8f));
        _art = SandboxUI.Paint(icon, Color.White, ImageShape.Icon, 0f);
        _art.Icon = IconKind.Play;
        _kind = SandboxUI.Label(card.Transform, "Kind", new Vector2(0.05f, 0.2f), new Vector2(0.95f, 0.36f), 64, new Color(0.14f, 0.19f, 0.3f, 1f));
        var barBack = SandboxUI.Stretch(card.Transform, "BarBack", new Vector2(0.08f, 0.08f), new Vector2(0.92f, 0.16f));
        SandboxUI.Paint(barBack, new Color(0.88f, 0.9f, 0.95f, 1f), ImageShape.RoundedRectangle, 20f);
        var bar = SandboxUI.Stretch(barBack.Transform, "Bar", Vector2.Zero, Vector2.One);
        _progress = SandboxUI.Paint(bar, new Color(1f, 0.72f, 0.15f, 1f), ImageShape.Rectangle, 0f);
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;

        _countdown = SandboxUI.Label(_cover.Transform, "Countdown", new Vector2(0.1f, 0.16f), new Vector2(0.9f, 0.24f), 72, Color.White);
        _hint = SandboxUI.Label(_cover.Transform, "Hint", new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.15f), 44, new Color(0.8f, 0.84f, 0.95f, 1f));
        _badge = SandboxUI.Label(_cover.Transform, "Sandbox", new Vector2(0.05f, 0.9f), new Vector2(0.6f, 0.97f), 40, new Color(0.7f, 0.75f, 0.9f, 1f));
        _badge.text = PhoneTexts.English.AdBadge;

        // The close button sits exactly on the rectangle the overlay hit-tests, in device pixels.
        var closeRect = AdOverlay.CloseButtonRect();
        _close = SceneObject.CreateUI("Close", _cover.Transform);
        SandboxUI.Place(_close.RectTransform!, closeRect.Min, closeRect.Size);
        SandboxUI.Paint(_close, new Color(1f, 1f, 1f, 0.95f), ImageShape.Circle, 0f, raycast: true);

        // Enter and Space touch the close button once it shows, as a finger would.
        _close.AddComponent<SubmitTarget>();
        _close.AddComponent<AdCloseButton>().Overlay = overlay;
        var cross = SandboxUI.Stretch(_close.Transform, "Cross", new Vector2(0.22f, 0.22f), new Vector2(0.78f, 0.78f));
        SandboxUI.Paint(cross, new Color(0.14f, 0.19f, 0.3f, 1f), ImageShape.Icon, 0f).Icon = IconKind.Cross;

        _banner = SceneObject.CreateUI("Banner", root.Transform);
        var banner = SandboxAdNetwork.BannerRect();
        SandboxUI.Place(_banner.RectTransform!, banner.Min, banner.Size);
        SandboxUI.Paint(_banner, new Color(1f, 0.84f, 0.25f, 1f), ImageShape.Rectangle, 0f);
        _bannerText = SandboxUI.Label(_banner.Transform, "Text", new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f), 40, new Color(0.2f, 0.16f, 0.05f, 1f));
        _bannerText.text = PhoneTexts.English.Banner;

        _cover.SetActive(false);
        _banner.SetActive(false);
    }

    public SceneObject Root { get; }

    public static AdOverlayView Create(AdOverlay overlay) => new(overlay);

    /// <summary>Shows what the overlay is doing now; cheap when nothing changed (texts change once a second).</summary>
    public void Refresh(AdOverlay overlay)
    {
        bool busy = overlay.Busy;
        if (_cover.ActiveSelf != busy)
        {
            _cover.SetActive(busy);
        }

        // The phone's screens speak the device's language, read when each shows.
        bool banner = !busy && SandboxAdNetwork.BannerShowing(out _);
        if (_banner.ActiveSelf != banner)
        {
            _bannerText.text = PhoneTexts.Current.Banner;
            _banner.SetActive(banner);
        }

        if (!busy)
        {
            _shownSeconds = -1;
            _shownKind = AdKind.None;
            return;
        }

        var kind = overlay.Kind;
        var texts = PhoneTexts.Current;
        if (kind != _shownKind)
        {
            _shownKind = kind;
            _kind.text = kind == AdKind.Rewarded ? texts.RewardedKind : texts.InterstitialKind;
            _art.Icon = kind == AdKind.Rewarded ? IconKind.Video : IconKind.Star;
            _badge.text = texts.AdBadge;
            _shownSeconds = -1;
        }

        float left = overlay.SecondsLeft;
        float length = left + 0.0001f;
        _progress.FillAmount = overlay.RewardGranted || (kind == AdKind.Interstitial && overlay.CanClose) ? 1f : 1f - (left / MathF.Max(length, TotalSeconds(overlay)));
        int seconds = (int)MathF.Ceiling(left);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.text = seconds > 0
                ? seconds.ToString(CultureInfo.InvariantCulture)
                : kind == AdKind.Rewarded ? texts.RewardEarned : texts.MayClose;
            _hint.text = kind != AdKind.Rewarded ? texts.InterstitialHint : seconds > 0 ? texts.RewardedHint : texts.RewardedDoneHint;
        }

        bool closable = overlay.CanClose;
        if (_close.ActiveSelf != closable)
        {
            _close.SetActive(closable);
        }
    }

    private static float TotalSeconds(AdOverlay overlay) => (float)SandboxAdNetwork.Settings.Length;

    private static SceneObject Centered(Transform parent, string name, Vector2 offset, Vector2 fraction)
    {
        var go = SandboxUI.Stretch(parent, name, new Vector2(0.5f - (fraction.X / 2f), 0.5f - (fraction.Y / 2f)), new Vector2(0.5f + (fraction.X / 2f), 0.5f + (fraction.Y / 2f)));
        go.RectTransform!.AnchoredPosition = offset;
        return go;
    }
}
