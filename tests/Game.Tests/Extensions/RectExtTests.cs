/*
 * Pins down the anchor, offset, pivot and corner extensions on RectTransform with small UI
 * rectangles and hand-computed coordinates. The tests take their rectangles from the Rect helper,
 * change one through an extension, then read it back through getters or corner methods. The
 * expected numbers rely on a new rectangle having its pivot at the centre.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class RectExtTests : ExtensionsFixture
{
    private static RectTransform Rect(Vector2 size, RectTransform? parent = null)
    {
        var rt = SceneObject.CreateUI("rt", parent).RectTransform!;
        rt.SizeDelta = size;
        return rt;
    }

    [Fact]
    public void BottomStretchLeavesTheAnchorsAndTheOthersFollowTheTable()
    {
        var rt = Rect(new Vector2(10, 10));
        rt.SetAnchor(RectExt.AnchorPresets.VertStretchRight);
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1)), (rt.AnchorMin, rt.AnchorMax));
        // The anchors already hold a distinctive right-edge value, so an unchanged result can't be
        // mistaken for a default being written.
        rt.SetAnchor(RectExt.AnchorPresets.BottomStretch);
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1)), (rt.AnchorMin, rt.AnchorMax));
        rt.SetAnchorMinMax(new AnchorMinMax(new Vector2(0.2f, 0.3f), new Vector2(0.4f, 0.5f)));
        Assert.Equal(new Vector2(0.4f, 0.5f), rt.GetAnchorMinMax().anchorMax);
    }

    [Fact]
    public void EdgeOffsetsMoveOneEdge()
    {
        var rt = Rect(new Vector2(100, 50));
        // The 100 by 50 rectangle starts with offsets (-50, -25) and (50, 25). SetLeft writes only
        // the minimum x, so the width shrinks to 50 - (-20) = 70.
        rt.SetLeft(-20);
        Assert.Equal(new Vector2(-20, -25), rt.GetOffsetMin());
        Assert.Equal(new Vector2(50, 25), rt.GetOffsetMax());
        // The top inset counts downwards, so 5 is stored as -5 in the maximum y and the height
        // becomes -5 - (-25) = 20.
        rt.SetTop(5);
        Assert.Equal(new Vector2(50, -5), rt.GetOffsetMax());
        Assert.Equal(new Vector2(70, 20), rt.SizeDelta);
        Assert.Equal(new Rect(3, 4, 1, 1), new Rect(1, 1, 1, 1).Shift(2, 3));
    }

    [Fact]
    public void SetPivotKeepsTheRectangleInPlace()
    {
        var parent = Rect(new Vector2(400, 400));
        var rt = Rect(new Vector2(100, 50), parent);
        var before = rt.LowerLeftCorner(true);
        var local = rt.LocalPosition;
        rt.SetPivot(Vector2.Zero);
        // Moving the pivot from the centre to the lower left shifts the position by half the size,
        // (-50, -25), which cancels the jump the rectangle would otherwise make.
        Assert.Equal(local + new Vector3(-50, -25, 0), rt.LocalPosition);
        // A layout pass could recompute the position from the anchors, so the compensation has to
        // survive it too.
        World.Current.GetSystem<UISystem>().UpdateLayout();
        Assert.Equal(local + new Vector3(-50, -25, 0), rt.LocalPosition);
        Assert.True(Vector3.Distance(before, rt.LowerLeftCorner(true)) < 1e-3f);
    }

    [Fact]
    public void PresetsCornersAndParents()
    {
        Assert.Equal(new Vector2(1, 1), TextAnchor.UpperRight.ToViewportCoords());
        Assert.Equal(new Vector2(0.5f, 0), TextAnchor.LowerCenter.ToViewportCoords());
        var e = Assert.Throws<NotImplementedException>(() => ((TextAnchor)12).ToViewportCoords());
        Assert.StartsWith("Didn't account for ", e.Message, StringComparison.Ordinal);

        var orphan = Rect(new Vector2(10, 10));
        var n = Assert.Throws<NullReferenceException>(() => orphan.PositionRelativeToParent(TextAnchor.UpperLeft));
        Assert.Equal("rt needs to have a parent to be positioned relative to it.", n.Message);

        var parent = Rect(new Vector2(200, 100));
        var child = Rect(new Vector2(20, 10), parent);
        child.ApplyAnchorPreset(TextAnchor.UpperRight, alsoSetPivot: true, alsoSetPosition: true);
        Assert.True(Vector3.Distance(parent.TopRightCorner(true), child.TopRightCorner(true)) < 1e-3f);
        Assert.Equal((20f, 10f), (child.Width(), child.Height()));
        Assert.Equal(child.Center(false), child.GetPositionOnRect(new Vector2(0.5f, 0.5f), false));
        // The pivot is now the upper right corner, so in the child's own space the lower left lies
        // a full size away, at (-20, -10).
        Assert.Equal(new Vector3(-20, -10, 0), child.LowerLeftCorner(false));
    }
}
