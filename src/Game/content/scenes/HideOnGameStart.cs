namespace Game.Content;

using Game.Core;

/// <summary>Hides its object when the level starts (decorations that only invite the player in).</summary>
public sealed class HideOnGameStart : Behaviour
{
    protected override void Start() => GameManager.Instance.GameStart += () =>
    {
        if (this)
        {
            SceneObject.SetActive(false);
        }
    };
}
