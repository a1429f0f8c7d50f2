/*
 * Checks where rectangles end up, from anchors, pivot, position and size through the canvas scale
 * to pixels on the screen. Each test builds a canvas with the fixture's helpers, hangs rectangles
 * on it, and mostly runs a frame with Host.Step before reading GetScreenRect or LocalPosition.
 * Screen.Device sets the size in pixels, and the scaler turns that into canvas units. Y grows
 * upward, so a rectangle's X and Y are its lower-left corner.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    // Canvas matched to width: the phone is 1080 x 1920 units at scale 1, the tablet 1080 x 1440 units at 1536/1080.
    [Theory]
    [InlineData("phone", 0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)]
    [InlineData("phone", 1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 870, 1800, 200, 100)]
    [InlineData("phone", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 440, 910, 200, 100)]
    [InlineData("phone", 0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -50, 200, 100, 440, 1770, 200, 100)]
    [InlineData("phone", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1040, 1880)]
    [InlineData("phone", 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 150, 0, 0, 1080, 150)]
    [InlineData("tablet", 0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 14.2222f, 28.4444f, 284.4444f, 142.2222f)]
    [InlineData("tablet", 1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 1237.3333f, 1877.3333f, 284.4444f, 142.2222f)]
    [InlineData("tablet", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 625.7778f, 952.8889f, 284.4444f, 142.2222f)]
    [InlineData("tablet", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 28.4444f, 28.4444f, 1479.1111f, 1991.1111f)]
    public void AnchorsAndPivotPlaceTheRectangleOnScreen(
        string device, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        Screen.Device = device == "tablet" ? DeviceProfile.Tablet : DeviceProfile.Phone;
        var canvas = MakeCanvas();
        // The size is the anchor span times the parent size plus the given size, and the
        // lower-left corner is the anchor point plus the position minus pivot times size.
        // Stretched over the phone with size -40 that gives 1080 - 40 = 1040 wide, starting at 540
        // - 0.5 x 1040 = 20. On the tablet all of it is multiplied by 1.4222, so a position of 10
        // becomes 14.2222.
        var rt = Rect("box", canvas.Transform, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        Host.Step();

        AssertRect(new Rect(ex, ey, ew, eh), rt.GetScreenRect());

        // World space of an overlay canvas is screen pixels: the pivot sits where the rectangle says.
        var pivotOnScreen = new Vector2(ex + (pivotX * ew), ey + (pivotY * eh));
        Assert.True(Vector2.Distance(pivotOnScreen, new Vector2(rt.Position.X, rt.Position.Y)) < 0.01f);
    }

    /// <summary>
    /// After the first pass only what changed is placed again: a parent grown (its children follow
    /// its size), a child moved by its anchored position, one moved to another parent, one placed by
    /// hand (put back where its anchors say), one re-pivoted, and a screen of another size. Each frame
    /// every rectangle must stand where a whole pass over the canvas puts it.
    /// </summary>
    [Fact]
    public void RectanglesChangedAfterTheFirstPassArePlacedAsAWholePassPlacesThem()
    {
        var canvas = MakeCanvas();
        var panel = Rect("panel", canvas.Transform, new(0.1f, 0.1f), new(0.9f, 0.5f), new(0.5f, 0.5f), new(0f, 20f), new(-10f, 0f));
        var row = Rect("row", panel, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -10f), new(0f, 80f));
        var icon = Box("icon", row, new(0f, 0.5f), new(0f, 0.5f), new(30f, 0f), new(60f, 60f));
        var label = Rect("label", row, new(0.2f, 0f), new(1f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var other = Box("other", canvas.Transform, new(0.5f, 0.9f), new(0.5f, 0.5f), Vector2.Zero, new(300f, 100f));
        var all = new[] { panel, row, icon, label, other };
        Host.Step();

        // The changes pile up: each step works on the state left by the ones before it, so their
        // order matters.
        void Change(int step)
        {
            switch (step)
            {
                // The panel's width goes from 864 - 10 = 854 to 864 + 120 = 984 units, and the row
                // and the label stretched inside it must follow.
                case 0: panel.SizeDelta = new Vector2(120f, 40f); break;
                case 1: icon.AnchoredPosition = new Vector2(50f, 5f); break;
                // The label's anchors now span the 300 unit box instead of the 984 unit row, so
                // its width drops from 787.2 to 240.
                case 2: label.Transform.SetParent(other, false); break;
                // Anchors, pivot and anchored position stay untouched here, so the next frame has
                // to undo the move.
                case 3: row.LocalPosition = new Vector3(999f, 999f, 0f); break;
                case 4: panel.Pivot = new Vector2(0f, 1f); break;
                case 5: Screen.Device = DeviceProfile.Tablet; break;
            }
        }

        for (int step = 0; step < 6; step++)
        {
            Change(step);
            Host.Step();
            // ToArray takes the positions now. A lazy query would run only after the whole pass
            // below and compare that pass with itself.
            var placed = all.Select(r => r.LocalPosition).ToArray();
            canvas.LayOutAll = true;
            UISystem.Instance.UpdateLayout();
            // Compared without a tolerance: the partial pass must give exactly the same floats as
            // the whole one.
            Assert.Equal(all.Select(r => r.LocalPosition).ToArray(), placed);
        }
    }

    [Fact]
    public void NestedRectangleIsPlacedInsideItsParent()
    {
        var canvas = MakeCanvas();
        var panel = Box("panel", canvas.Transform, new(0.5f, 0.5f), new(0, 0), Vector2.Zero, new(400, 300));
        var badge = Box("badge", panel, new(1, 1), new(0.5f, 0.5f), new(-20, -20), new(40, 40));
        Host.Step();

        // The panel's lower-left corner is at the screen centre; the badge is centred 20 units in from its upper-right corner.
        AssertRect(new Rect(540 + 400 - 20 - 20, 960 + 300 - 20 - 20, 40, 40), badge.GetScreenRect());

        panel.SizeDelta = new(600, 300);
        // Read without a frame in between, so GetScreenRect must take in the new size at once. The
        // panel's pivot is its lower-left corner, so it grows to the right only and the badge
        // moves from x 900 to 1100. That is past the 1080 pixel screen edge, as the rectangle is
        // not clipped.
        AssertRect(new Rect(540 + 600 - 40, 960 + 300 - 40, 40, 40), badge.GetScreenRect());
    }

    [Fact]
    public void CameraCanvasLiesInFrontOfItsCameraAndFillsItsView()
    {
        var camObj = new SceneObject("ui camera");
        camObj.Transform.Position = new Vector3(3, 4, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 20f;
        var rt = Box("box", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var corner = Box("corner", canvas.Transform, new(1, 1), new(1, 1), Vector2.Zero, new(100, 100));
        Host.Step();

        // The camera looks along +Z, so a plane distance of 20 from z -10 puts the canvas at z 10.
        Assert.True(Vector3.Distance(new Vector3(3, 4, 10), canvas.Transform.Position) < 1e-3f);
        // The same pixels as on an overlay canvas: (1080 - 200) / 2 = 440 and (1920 - 100) / 2 =
        // 910, so the plane must be scaled to fill the view exactly.
        AssertRect(new Rect(440, 910, 200, 100), rt.GetScreenRect(), 0.05f);
        AssertRect(new Rect(980, 1820, 100, 100), corner.GetScreenRect(), 0.05f);
    }

    /// <summary>
    /// The reference size is 1080 x 1920. For 1536 x 2048 the width ratio is 1.4222 and the height
    /// ratio 1.0667; a match of 0.5 gives their geometric mean, 1.2317, where a plain average would
    /// give 1.2444. Expand takes the smaller ratio and Shrink the larger.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, ScreenMatchMode.MatchWidthOrHeight, 1f)]
    [InlineData(1080, 2340, 1f, ScreenMatchMode.MatchWidthOrHeight, 1.21875f)]
    [InlineData(1536, 2048, 0f, ScreenMatchMode.MatchWidthOrHeight, 1.422222f)]
    [InlineData(1536, 2048, 1f, ScreenMatchMode.MatchWidthOrHeight, 1.066667f)]
    [InlineData(1536, 2048, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 1.231676f)]
    [InlineData(540, 960, 0.5f, ScreenMatchMode.MatchWidthOrHeight, 0.5f)]
    [InlineData(1536, 2048, 0f, ScreenMatchMode.Expand, 1.066667f)]
    [InlineData(1536, 2048, 0f, ScreenMatchMode.Shrink, 1.422222f)]
    public void ScalerFactorBlendsWidthAndHeightLogarithmically(int w, int h, float match, ScreenMatchMode mode, float expected)
    {
        Screen.Device = new DeviceProfile("test", w, h, 400f, new Rect(0, 0, w, h));
        var canvas = MakeCanvas(match: match);
        canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = mode;

        // The mode was changed after the canvas was made and no frame has run, so ScaleFactor and
        // RootSize must reflect it when read. The root is the screen divided by the scale: 1536 /
        // 1.4222 = 1080 units wide.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(w / expected, canvas.RootSize.X, 1);
        Assert.Equal(h / expected, canvas.RootSize.Y, 1);
    }
}
