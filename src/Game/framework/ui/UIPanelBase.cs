/*
 * Shows and hides a panel together with its optional background: showing grows it by a tween,
 * hiding is immediate. panelGO must be set before the base Awake runs, since Awake records the
 * scale that ActivatePanel grows to.
 */
using Engine.Tweening;

namespace Game.Framework;

/// <summary>Base of pop-up panels that grow from nothing to their size when shown (0.3 s, back ease-out, real time).</summary>
public abstract class UIPanelBase : Behaviour
{
    protected SceneObject? dimeBG;
    protected SceneObject panelGO = null!;
    protected Vector3 defaultPanelScale = Vector3.One;

    protected override void Awake()
    {
        // Runs before the scale is read, so a scale it sets becomes the growth target.
        panelGO.GetComponent<ObjectSizeSetter>()?.SetSize();
        defaultPanelScale = panelGO.Transform.LocalScale;
    }

    public virtual void ActivatePanel(bool active, Action? onComplete)
    {
        if (dimeBG)
        {
            dimeBG!.SetActive(active);
        }

        panelGO.SetActive(active);
        // Finds a growth still running by the target set below, so that two tweens never drive the
        // scale at once.
        Tweens.Kill(panelGO);
        if (active)
        {
            panelGO.Transform.LocalScale = Vector3.Zero;
            panelGO.Transform.TweenScale(defaultPanelScale, 0.3f)
                .SetEase(Ease.OutBack)
                .SetUpdate(true)
                .SetTarget(panelGO)
                .OnComplete(() => onComplete?.Invoke());
        }
        else
        {
            // Hiding has no tween to wait for, so the callback runs before this method returns.
            onComplete?.Invoke();
        }
    }
}
