using Engine.UI;

namespace Game.Core;

using Game.Framework;

/// <summary>The tap-to-play control: wakes the registry when created, starts the level on the press itself.</summary>
public sealed class PlayButton : Behaviour, IPointerDownHandler
{
    protected override void Awake() => KorvaneManagers.Instance.Init();

    public void OnPointerDown(PointerEventData eventData)
    {
        PrefManager.SetByPass(false);
        SceneObject.SetActive(false);
        GameManager.Instance.GameStart?.Invoke();
    }
}
