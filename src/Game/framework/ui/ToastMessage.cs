/*
 * Shows a translated notice that rises, waits and hides. Awake adds Message to the hub's
 * ShowToastMessage; each call cancels the running rise or countdown and starts over, and the end
 * of the rise starts Close.
 */
using System.Collections;
using Engine.Tweening;
using Engine.UI;

/// <summary>The game scene's toast: a one-line notice that rises 200 units in 0.5 s, waits 0.5 s and hides, on real time.</summary>
public sealed class ToastMessage : Behaviour
{
    public Text toastMessageText = null!;
    public SceneObject toastMessageGO = null!;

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
        // The hub can still hold this handler after the object is destroyed; a destroyed object
        // tests false here.
        if (!this)
        {
            return;
        }

        var rect = toastMessageGO.RectTransform!;
        // Finds the rise through SetTarget(toastMessageGO) below, so both must name the same
        // object.
        Tweens.Kill(toastMessageGO);
        if (closeRoutine.IsValid)
        {
            StopRoutine(closeRoutine);
            closeRoutine = default;
        }

        toastMessageText.text = LanguageInitializer.Translate(toastInfo);
        // The rise is relative, so reset first: a call caught at +120 would otherwise end at +320.
        rect.AnchoredPosition3D = defaultToastPos;
        toastMessageGO.SetActive(true);
        rect.TweenAnchorPosY(rect.AnchoredPosition.Y + 200f, 0.5f)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetTarget(toastMessageGO)
            .OnComplete(() => closeRoutine = StartRoutine(Close()));
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        toastMessageGO.SetActive(false);
    }
}
