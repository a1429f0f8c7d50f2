/*
 * Gives UI tests a base that switches the screen to the phone profile and builds small scenes out
 * of canvases, rectangles and images. A test makes a canvas first and passes its transform as the
 * parent of the shapes; the shape helpers all end in Rect, which creates the object and sets its
 * layout. The pointer helpers change the host's input and then run one frame, so their effect can
 * be checked as soon as they return.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A fresh world with helpers to build small canvases; restores the screen profile afterwards.</summary>
public abstract class UIFixture : EngineFixture
{
    /// <summary>
    /// Field initialisers run before any constructor body, so this captures the profile in force
    /// before Phone replaces it.
    /// </summary>
    private readonly DeviceProfile _device = Screen.Device;

    protected UIFixture() => Screen.Device = DeviceProfile.Phone;

    public override void Dispose()
    {
        Screen.Device = _device;
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var root = SceneObject.CreateUI(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>A rectangle of a fixed size around one anchor point.</summary>
    protected static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
        => Rect(name, parent, anchor, anchor, pivot, position, size);

    /// <summary>
    /// Box passes one anchor as both minimum and maximum, which makes sizeDelta the size itself.
    /// </summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>An image filling a rectangle of the given size whose lower-left corner is at (x, y) on a 1:1 canvas.</summary>
    protected static Image ImageAt(string name, Transform parent, float x, float y, float w, float h)
    {
        // Zero anchor and zero pivot tie the image's lower-left corner to the parent's: x 10 with
        // w 30 spans 10 to 40.
        var rt = Box(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt.SceneObject.AddComponent<Image>();
    }

    protected void Press(Vector2 p)
    {
        Host.Input.PressPointer(p);
        Host.Step();
    }

    protected void MoveTo(Vector2 p)
    {
        Host.Input.MovePointer(p);
        Host.Step();
    }

    protected void Release()
    {
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>
    /// The four values are compared separately and the tolerance is inclusive, so a right edge may
    /// be off by twice the tolerance.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
