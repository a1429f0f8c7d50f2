using System.Numerics;
using Engine;
using Engine.UI;

namespace Sandbox;

/// <summary>
/// The few building blocks the sandboxes' views are made of: a canvas of their own above the game,
/// kept across scene loads (canvases work from the top of a hierarchy), rectangles stretched
/// between anchors or placed in device pixels, painted shapes and best-fit labels.
/// </summary>
internal static class SandboxUI
{
    public static SceneObject RootCanvas(string name, int sortingOrder)
    {
        var root = SceneObject.CreateUI(name);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        EngineObject.DontDestroyOnLoad(root);
        return root;
    }

    /// <summary>A rectangle spanning the anchors <paramref name="min"/> to <paramref name="max"/> of its parent.</summary>
    public static SceneObject Stretch(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var go = SceneObject.CreateUI(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>Places a rectangle by its lower-left corner and size, from the parent's lower left.</summary>
    public static void Place(RectTransform rt, Vector2 min, Vector2 size)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = min;
        rt.SizeDelta = size;
    }

    public static Image Paint(SceneObject go, Color color, ImageShape shape, float radius, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Shape = shape;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A bold, centred label that shrinks to fit, down to a third of its size.</summary>
    public static Text Label(Transform parent, string name, Vector2 min, Vector2 max, int size, Color color)
    {
        var go = Stretch(parent, name, min, max);
        var t = go.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.FontStyle = FontStyle.Bold;
        t.ResizeTextForBestFit = true;
        t.ResizeTextMinSize = Math.Max(10, size / 3);
        t.ResizeTextMaxSize = size;
        return t;
    }
}
