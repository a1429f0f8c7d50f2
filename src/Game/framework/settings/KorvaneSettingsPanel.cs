using Engine.Tweening;
using Sandbox.Haptics;

namespace Game.Framework;

using Game.Core;

/// <summary>
/// The framework settings panel: a pop-up of setting rows (push notifications, sound effects, music,
/// vibration) and a restart. It does not pause the game; it pops in on real time so it also plays
/// while something else holds the game still.
/// </summary>
public sealed class KorvaneSettingsPanel : Behaviour, IEscapePanel
{
    public const float POP_IN_SECONDS = 0.3f;

    public SceneObject closeButtonPanel = null!;
    public SceneObject panelTR = null!;
    public Vector3 innerPanelScale = Vector3.One;

    /// <summary>Whether the pop-up is showing.</summary>
    public bool IsOpen => panelTR && panelTR.ActiveInHierarchy;

    // Esc opens this panel in place of the pause panel, and closes it.
    protected override void Awake() => EscapePanels.Register(this, EscapePanels.SettingsRank);

    protected override void OnDestroy() => EscapePanels.Unregister(this);

    public void Open() => ActivatePanel(true);

    public void Close() => ActivatePanel(false);

    protected override void OnEnable()
    {
        innerPanelScale = panelTR.Transform.LocalScale;
        Haptics.HapticsEnabled = PrefManager.GetVibration != 0;
    }

    public void ActivatePanel(bool active)
    {
        closeButtonPanel.SetActive(active);
        panelTR.SetActive(active);
        Tweens.Kill(panelTR);
        if (active)
        {
            panelTR.Transform.LocalScale = Vector3.Zero;
            panelTR.Transform.TweenScale(innerPanelScale, POP_IN_SECONDS)
                .SetEase(Ease.OutBack)
                .SetUpdate(true)
                .SetId(panelTR);
        }
    }

    public void PushNotificationButton() => PrefManager.SetPushNotification(!PrefManager.IsPushNotificationActive);

    public void SoundFXButton() => PrefManager.SetSoundFXActive(!PrefManager.IsSoundFXActive);

    public void MusicButton() => PrefManager.SetMusicActive(!PrefManager.IsMusicActive);

    public void VibrationButton()
    {
        int v = PrefManager.GetVibration;
        bool on = v != 1;
        Haptics.HapticsEnabled = on;
        PrefManager.SetVibration(on ? 1 : 0);
    }

    public void RestartGame() => GameManager.Instance.RestartLevel();

    /// <summary>Kept for the panel's rate row; the framework panel has no store page to open.</summary>
    public void RateUsButton()
    {
    }
}
