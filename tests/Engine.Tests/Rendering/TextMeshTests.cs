/*
 * Checks how text is measured and anchored, without comparing any drawn glyphs: pivots per anchor,
 * line height from the two size settings, and bounds that grow with the line count. The last test
 * concerns MeshRenderer instead, and what reading its whole material array does.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextMeshTests : EngineFixture
{
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Anchor_pivot_is_the_fraction_from_the_upper_left(TextAnchor anchor, float x, float y)
        => Assert.Equal(new Vector2(x, y), TextMesh.AnchorPivot(anchor));

    [Fact]
    public void Line_height_follows_character_and_font_size_and_bounds_grow_with_lines()
    {
        var tm = new SceneObject("Label").AddComponent<TextMesh>();
        tm.CharacterSize = 0.1f;
        tm.FontSize = 50;
        // Line height is character size times font size over 10: 0.1 * 50 / 10 = 0.5. A font size
        // of 0 counts as 13, which gives 0.13.
        Assert.Equal(0.5f, tm.LineHeight, 5);
        tm.FontSize = 0;
        Assert.Equal(0.13f, tm.LineHeight, 5);

        tm.FontSize = 50;
        tm.Text = "Lv. 12";
        var one = tm.Bounds.Size;
        tm.Text = "Lv. 12\nBoss";
        var two = tm.Bounds.Size;
        // The widest line sets the width, and the added line is the shorter one, so only the
        // height changes.
        Assert.Equal(one.X, two.X, 4);
        Assert.Equal(one.Y * 2f, two.Y, 4);
        Assert.False(tm.ShadowCasting);
    }

    [Fact]
    public void Every_material_slot_gets_its_own_copy_when_the_array_is_read()
    {
        var a = new Material { Color = Color.Red };
        var b = new Material { Color = Color.Blue };
        var go = new SceneObject("R");
        go.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = new[] { a, b };

        var own = r.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(a, own[0]);
        Assert.NotSame(b, own[1]);
        Assert.Equal(Color.Blue, own[1]!.Color);
        Assert.Same(own[1], r.GetSharedMaterial(1));
        // Reading the array already made the copy for slot 0; Material returns that one and makes
        // no other.
        Assert.Same(own[0], r.Material);
    }
}
