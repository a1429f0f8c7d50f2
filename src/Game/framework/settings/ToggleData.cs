namespace Game.Framework;

/// <summary>The look of a switch in one state: its background, its handle and where the handle sits.</summary>
[Serializable]
public sealed class ToggleData
{
    public ToggleState state;
    public Sprite? toggleBG;
    public Sprite? toggleHandle;
    public float handlePositionX;
}
