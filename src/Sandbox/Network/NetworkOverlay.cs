using System.Numerics;
using Engine;
using Engine.UI;

namespace Sandbox.Network;

/// <summary>
/// The sandbox network's face in the window: the switch key (<see cref="SandboxNetwork.ToggleKey"/>)
/// and a badge. While the network is cut a red badge stays up saying so and naming the key; when it
/// comes back a green one shows for two seconds. Runs on real time and survives scene loads.
/// </summary>
internal sealed class NetworkOverlay : Behaviour
{
    private const float OnlineNoticeSeconds = 2f;
    // Above the ads' canvas, so the badge shows on the banner strip; it steps aside for a full-screen ad.
    private const int SortingOrder = 30050;

    [NonSerialized] private SceneObject? _root;
    [NonSerialized] private SceneObject? _badge;
    [NonSerialized] private Image? _fill;
    [NonSerialized] private Text? _title;
    [NonSerialized] private float _noticeLeft;
    [NonSerialized] private bool _wanted;

    protected override void Awake()
    {
        Build();
        Changed(SandboxNetwork.Online, initial: true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(SandboxNetwork.ToggleKey))
        {
            SandboxNetwork.ToggleOnline();
        }

        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.UnscaledDeltaTime;
            if (_noticeLeft <= 0f && SandboxNetwork.Online)
            {
                _wanted = false;
            }
        }

        bool show = _wanted && !Sandbox.Ads.SandboxAdNetwork.Screen.Covered;
        if (_badge is not null && _badge.ActiveSelf != show)
        {
            _badge.SetActive(show);
        }
    }

    protected override void OnDestroy()
    {
        if (_root is not null)
        {
            DestroyImmediate(_root);
        }
    }

    public void Changed(bool online, bool initial = false)
    {
        if (_badge is null)
        {
            return;
        }

        if (online)
        {
            _fill!.Color = new Color(0.13f, 0.55f, 0.3f, 0.95f);
            _title!.text = $"Sandbox network online · {SandboxNetwork.ToggleKey} cuts it";
            _noticeLeft = initial ? 0f : OnlineNoticeSeconds;
            _wanted = !initial;
            _badge.SetActive(_wanted);
        }
        else
        {
            _fill!.Color = new Color(0.78f, 0.16f, 0.2f, 0.95f);
            _title!.text = $"SANDBOX NETWORK OFFLINE · {SandboxNetwork.ToggleKey} reconnects";
            _noticeLeft = 0f;
            _wanted = true;
            _badge.SetActive(true);
        }
    }

    // One canvas unit is one device pixel. The badge sits on the banner strip's upper part: the
    // game keeps its controls clear of the strip, so the badge covers none of them (neither the
    // status bar, nor the panels in the middle, nor the cards just above the strip), and it takes
    // no presses.
    private void Build()
    {
        var root = SandboxUI.RootCanvas("SandboxNetworkCanvas", SortingOrder);
        _root = root;

        float width = MathF.Round(Engine.Screen.Width * 0.86f);
        var strip = Sandbox.Ads.SandboxAdNetwork.BannerRect();
        float height = MathF.Round(MathF.Min(Engine.Screen.Width * 0.042f, strip.Height * 0.36f));
        float bottom = strip.YMax - height - MathF.Round(height * 0.08f);
        _badge = SceneObject.CreateUI("Badge", root.Transform);
        SandboxUI.Place(_badge.RectTransform!, new Vector2(MathF.Round((Engine.Screen.Width - width) / 2f), bottom), new Vector2(width, height));
        _fill = SandboxUI.Paint(_badge, Color.White, ImageShape.RoundedRectangle, height * 0.5f);

        _title = SandboxUI.Label(_badge.Transform, "Title", new Vector2(0.04f, 0.12f), new Vector2(0.96f, 0.88f), (int)(height * 0.5f), Color.White);
        _badge.SetActive(false);
    }
}
