/*
 * Shows a translated notice through the SDKActions.SDKToastMessage hook, which Awake points at
 * Message. Message displays the text and leaves the hiding to the Close routine, keeping its
 * handle so that the next toast can cancel it.
 */
using System.Collections;
using Engine.UI;

namespace Game.Framework;

using Game.Services;

/// <summary>The start-up scene's toast: shows the text for 0.5 s of real time without moving.</summary>
public sealed class SDKToastMessage : Behaviour
{
    public Text toastMessageText = null!;
    public SceneObject toastMessageGO = null!;

    [NonSerialized]
    private RoutineHandle closeRoutine;

    public Vector3 defaultToastPos;

    protected override void Awake()
    {
        defaultToastPos = toastMessageGO.RectTransform!.AnchoredPosition3D;
        SDKActions.SDKToastMessage = Message;
    }

    public void Message(string toastInfo)
    {
        // A Close still waiting would hide the new toast early: one shown 0.3 s after another
        // would vanish after 0.2 s.
        if (closeRoutine.IsValid)
        {
            StopRoutine(closeRoutine);
        }

        toastMessageText.text = LanguageInitializer.Translate(toastInfo);
        toastMessageGO.RectTransform!.AnchoredPosition3D = defaultToastPos;
        toastMessageGO.SetActive(true);
        closeRoutine = StartRoutine(Close());
    }

    private IEnumerator Close()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        toastMessageGO.SetActive(false);
    }
}
