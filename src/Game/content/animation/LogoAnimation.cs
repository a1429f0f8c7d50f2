namespace Game.Content;

using Game.Services;

/// <summary>
/// The maker's logo, two seconds on real time: the gear spins in and settles (0 to 0.9 s), the
/// name rises and fades in (0.45 to 1.1 s), the line under it follows (0.9 to 1.4 s), and the whole
/// holds until <see cref="duration"/>, whose frame calls the logo's
/// <see cref="SDKLogoAnimationEventHandler.OnLogoAnimationCompleted"/>, once. A start-up still busy
/// half a second later says so under the logo, with a slow pulse, the gear turning as a spinner and,
/// while the remote configuration is waited for, a bar filling toward its time limit (not while the
/// "no connection" panel explains the wait).
/// </summary>
public sealed class LogoAnimation : Behaviour
{
    private const float WaitingHintAfter = 0.5f;

    public float duration = 2f;
    public SDKLogoAnimationEventHandler handler = null!;
    public RectTransform gear = null!;
    public CanvasGroup wordmark = null!;
    public CanvasGroup tagline = null!;
    public Text waiting = null!;

    /// <summary>The bar under the waiting line: how much of the configuration's time limit has gone.</summary>
    public Image? waitBar;

    /// <summary>Degrees a second the gear turns while the start-up keeps the player waiting.</summary>
    public float spinnerSpeed = 90f;

    /// <summary>While this panel is up the screen already says why the start-up waits.</summary>
    public SDKNetworkFailedPanel? networkPanel;

    [NonSerialized]
    private float elapsed;

    [NonSerialized]
    private bool completed;

    [NonSerialized]
    private Vector2 wordmarkHome;

    [NonSerialized]
    private Color waitingColor;

    public bool Completed => completed;

    protected override void Awake()
    {
        wordmarkHome = wordmark.SceneObject.RectTransform!.AnchoredPosition;
        waitingColor = waiting.Color;
        waiting.SceneObject.SetActive(false);
        Pose(0f);
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        if (!completed)
        {
            Pose(elapsed);
            if (elapsed >= duration)
            {
                completed = true;
                handler.OnLogoAnimationCompleted();
            }

            return;
        }

        float late = elapsed - duration - WaitingHintAfter;
        bool show = late >= 0f && !(networkPanel is not null && networkPanel.IsOpen);
        if (waiting.SceneObject.ActiveSelf != show)
        {
            waiting.SceneObject.SetActive(show);
        }

        float? fetch = show ? FirebaseInitializer.Instance.FetchWaitFraction : null;
        if (waitBar)
        {
            var bar = waitBar!.SceneObject.Transform.Parent!.SceneObject;
            if (bar.ActiveSelf != fetch.HasValue)
            {
                bar.SetActive(fetch.HasValue);
            }

            waitBar.FillAmount = fetch ?? 0f;
        }

        if (!show)
        {
            return;
        }

        gear.Transform.LocalEulerAngles = new Vector3(0f, 0f, -spinnerSpeed * late);

        // A slow pulse, so a long wait still looks alive.
        var c = waitingColor;
        c.A *= 0.55f + (0.45f * MathF.Cos(late * 3f));
        waiting.Color = c;
    }

    private void Pose(float t)
    {
        float spin = Easing.Evaluate(Ease.OutBack, MathUtil.Clamp01(t / 0.6f));
        gear.Transform.LocalScale = new Vector3(spin, spin, 1f);
        gear.Transform.LocalEulerAngles = new Vector3(0f, 0f, -240f * (1f - Easing.Evaluate(Ease.OutCubic, MathUtil.Clamp01(t / 0.9f))));

        float rise = Easing.Evaluate(Ease.OutCubic, MathUtil.Clamp01((t - 0.45f) / 0.65f));
        wordmark.Alpha = rise;
        wordmark.SceneObject.RectTransform!.AnchoredPosition = wordmarkHome + new Vector2(0f, -60f * (1f - rise));
        tagline.Alpha = Easing.Evaluate(Ease.OutQuad, MathUtil.Clamp01((t - 0.9f) / 0.5f));
    }
}
