using Engine.UI;

namespace Game.Framework;

/// <summary>Plays a sound when its UI element is clicked (not on press).</summary>
public sealed class SoundFeedback : Behaviour, IPointerClickHandler
{
    public AudioManager audioManager = null!;
    public AudioType audioType;

    public void OnPointerClick(PointerEventData eventData) => audioManager.PlayAudio(audioType, true, null);
}
