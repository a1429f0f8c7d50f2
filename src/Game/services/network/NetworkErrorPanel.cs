namespace Game.Services;

using Game.Core;
using Game.Framework;

/// <summary>
/// The game's "no connection" panel: opened by <c>ActionManager.OnInternetConnectionFailed</c>, it
/// dims the screen, pauses the game (one counted stop of the time-scale controller) and grows in
/// over 0.4 s of real time. Its retry button checks again: with a connection the panel closes, its
/// stop is released and <c>ActionManager.OnInternetConnectionSuccess</c> restarts the listener;
/// without one a toast says so and the panel stays.
/// </summary>
public sealed class NetworkErrorPanel : ConnectionRetryPanel
{
    public Vector3 panelDefaultScale;
    public float currentTimeScale = 1f;

    [NonSerialized]
    private TimeStop stop;

    /// <summary>Whether the panel holds the game still.</summary>
    public bool HoldsTime => stop.Held;

    protected override void Awake()
    {
        panelDefaultScale = panelGO.Transform.LocalScale;
        base.Awake();
        ActionManager.OnInternetConnectionFailed += OnInternetConnectionFailed;
    }

    private void OnInternetConnectionFailed()
    {
        if (this)
        {
            ControlPanel(true);
        }
    }

    public override void ControlPanel(bool active)
    {
        base.ControlPanel(active);
        Tweens.Kill(panelGO);
        if (active)
        {
            currentTimeScale = Time.TimeScale;
            stop.Hold();
            panelGO.Transform.LocalScale = Vector3.Zero;
            panelGO.Transform.TweenScale(panelDefaultScale, 0.4f)
                .SetEase(Ease.OutBack)
                .SetUpdate(true)
                .SetTarget(panelGO);
        }
        else
        {
            stop.Release();
        }
    }

    protected override void Connected() => ActionManager.OnInternetConnectionSuccess?.Invoke();

    protected override void StillOffline() => ActionManager.ShowToastMessage?.Invoke(KorvUtil.INTERNET_CONNECTION_FAILED);
}
