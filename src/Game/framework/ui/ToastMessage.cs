using System.Collections;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

using Game.Core;

/// <summary>
/// The game scene's toast: a one-line notice that rises 200 units in 0.5 s, waits 0.5 s and hides,
/// on real time. While a panel it must keep clear of is up (the "connection lost" card, whose
/// Retry brings the toast "Internet connection failed!"), it rises below that panel instead.
/// </summary>
public sealed class ToastMessage : Behaviour
{
    public const float Rise = 200f;

    public Text toastMessageText = null!;
    public SceneObject toastMessageGO = null!;

    /// <summary>Panels the toast keeps clear of while they are up.</summary>
    public RectTransform[] keepClearOf = Array.Empty<RectTransform>();

    [NonSerialized]
    private RoutineHandle closeRoutine;

    public Vector3 defaultToastPos;

    protected override void Awake()
    {
        defaultToastPos = toastMessageGO.RectTransform!.AnchoredPosition3D;
        ActionManager.ShowToastMessage += Message;
    }

    public void Message(string toastInfo)
    {
        if (!this)
        {
            return;
        }

        var rect = toastMessageGO.RectTransform!;
        Tweens.Kill(toastMessageGO);
        if (closeRoutine.IsValid)
        {
            StopRoutine(closeRoutine);
            closeRoutine = default;
        }

        toastMessageText.text = LanguageInitializer.Translate(toastInfo);
        rect.AnchoredPosition3D = defaultToastPos;
        toastMessageGO.SetActive(true);
        KeepClear(rect);
        rect.TweenAnchorPosY(rect.AnchoredPosition.Y + Rise, 0.5f)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(toastMessageGO)
            .OnComplete(() => closeRoutine = StartRoutine(Close()));
    }

    // Starts low enough that the whole rise stays under the lowest panel that is up.
    private void KeepClear(RectTransform toast)
    {
        Canvas.ForceUpdateCanvases();
        float? lowest = null;
        foreach (var panel in keepClearOf)
        {
            if (panel && panel.SceneObject.ActiveInHierarchy)
            {
                float bottom = panel.GetScreenRect().Y;
                lowest = lowest is float l ? MathF.Min(l, bottom) : bottom;
            }
        }

        if (lowest is not float limit)
        {
            return;
        }

        // The canvas's units to screen pixels, measured on the toast itself.
        var at = toast.GetScreenRect();
        toast.AnchoredPosition += new Vector2(0f, 100f);
        Canvas.ForceUpdateCanvases();
        float pixelsPerUnit = (toast.GetScreenRect().Y - at.Y) / 100f;
        toast.AnchoredPosition -= new Vector2(0f, 100f);
        if (pixelsPerUnit <= 0f)
        {
            return;
        }

        float over = ((at.YMax - limit) / pixelsPerUnit) + Rise;
        if (over > 0f)
        {
            toast.AnchoredPosition -= new Vector2(0f, over + 20f);
        }
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        toastMessageGO.SetActive(false);
    }
}
