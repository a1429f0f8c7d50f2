/*
 * Builds interface objects in code, each a new child of the given parent. Rect and Fill create the
 * object and lay it out, and the other makers start from Rect, except Panel, which adds its image
 * to an object the caller already has. Button combines Rect, Panel and Label, and CaptionOf later
 * finds that label by its child name. No state is kept here, so callers may adjust what is
 * returned.
 */
using Engine.UI;

namespace Game.Content;

/// <summary>Helpers that make the game's interface elements (rounded panels, labels, buttons) in canvas units.</summary>
public static class UIKit
{
    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, with its pivot there too.</summary>
    public static SceneObject Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // With pivot and anchor equal, the position is the gap between matching edges: anchor (1,
        // 0.5) with position (-34, 0) leaves the right edge 34 units inside the parent's. Changing
        // the pivot afterwards shifts the rectangle.
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Size is relative to the stretched anchors, so zero matches the parent; 800 reaches 400
        // past each side, and -12 insets by 6.
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Takes presses unless told otherwise; pass false for decoration. A radius of 0 gives square
    /// corners.
    /// </summary>
    public static Image Panel(SceneObject go, Color color, float radius = 36f, bool raycast = true)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = radius > 0 ? ImageShape.RoundedRectangle : ImageShape.Rectangle;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Icon(Transform parent, string name, IconKind icon, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var go = Rect(parent, name, anchor, position, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Icon;
        img.Icon = icon;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    public static Image Circle(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var go = Rect(parent, name, anchor, position, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Circle;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var go = Rect(parent, name, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = alignment;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.ResizeTextForBestFit = true;
        // Integer division with a floor of 10: size 64 may shrink to 21, size 24 only to 10.
        t.ResizeTextMinSize = Math.Max(10, fontSize / 3);
        t.ResizeTextMaxSize = fontSize;
        return t;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text CaptionOf(Button button) => button.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;

    /// <summary>A rounded button with a label; the caller adds its behaviour.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize = 64)
    {
        var go = Rect(parent, name, anchor, position, size);
        var img = Panel(go, color, size.Y * 0.4f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = img;
        // The name must match the one CaptionOf looks up. A 360 x 140 button leaves its caption
        // 320 x 120.
        Label(go.Transform, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(40f, 20f), fontSize, Color.White);
        return button;
    }
}
