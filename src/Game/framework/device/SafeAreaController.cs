using Engine.UI;

namespace Game.Framework;

/// <summary>Fits a UI rectangle to the screen's safe area once, when it first runs.</summary>
public sealed class SafeAreaController : Behaviour
{
    public Canvas canvas = null!;
    public RectTransform safeAreaRect = null!;

    protected override void Start()
    {
        var safe = Screen.SafeArea;
        float w = Screen.Width;
        float h = Screen.Height;
        if (w <= 0 || h <= 0)
        {
            return;
        }

        safeAreaRect.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        safeAreaRect.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
    }
}
