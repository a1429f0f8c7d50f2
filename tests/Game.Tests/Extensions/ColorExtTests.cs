/*
 * Checks the table of named colours, colour mixing and comparison, the conversion between HSV and
 * RGB, and the helpers that recolour a UI graphic. Hue is a fraction of a full turn throughout,
 * not degrees.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class ColorExtTests : ExtensionsFixture
{
    [Fact]
    public void NamedTableHoldsTheWebColoursInOrder()
    {
        var colors = ColorExt.MyColors.colors;
        Assert.Equal(140, colors.Length);
        Assert.Equal(new Color32(240, 248, 255, 255), colors[0]);
        Assert.Equal(new Color32(154, 205, 50, 255), colors[^1]);
        // The web colour list names cyan and magenta twice, as Aqua and Fuchsia, so these
        // duplicates belong in the table.
        Assert.Equal(2, colors.Count(c => c == new Color32(0, 255, 255, 255)));
        Assert.Equal(2, colors.Count(c => c == new Color32(255, 0, 255, 255)));
        Assert.All(colors, c => Assert.Equal(255, c.a));
        var drawn = RandomExt.GetRandomColor();
        Assert.Contains(colors, c => c.ToColor() == drawn);
    }

    [Fact]
    public void MixingAndComparing()
    {
        // Alpha is left out of the comparison: 1 against 0 still counts as equal, while a blue
        // difference of 0.02 exceeds the 0.01 tolerance.
        Assert.True(new Color(1, 0, 0, 1).SafeColorEquals(new Color(1, 0, 0, 0), 0.01f));
        Assert.False(new Color(1, 0, 0, 1).SafeColorEquals(new Color(1, 0, 0.02f, 1), 0.01f));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), ColorExt.MixColorRGB(Color.Red, Color.Blue));
        // RGB mixing above averages the channels. Here yellow is (0, 0, 1) in CMY and cyan is (1,
        // 0, 0); together they make (1, 0, 1), which is pure green.
        Assert.Equal(new Color(0, 1, 0, 1), ColorExt.MixColorCMY(new Color(1, 1, 0, 1), new Color(0, 1, 1, 1)));
        Assert.Equal(0.25f, Color.Red.SetColorAlpha(0.25f).A);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 0.4f, 0.4f, 0.4f, 0.4f)]
    public void HsvConvertsBothWays(float h, float s, float v, float r, float g, float b)
    {
        var c = ColorExt.ConvertHSV2Color(h, s, v);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        var hsv = ColorExt.GetHSVValue(c);
        Assert.Equal(s, hsv[1], 4);
        Assert.Equal(v, hsv[2], 4);
        // A grey has no hue, so the original 0.5 cannot be recovered when saturation is zero.
        if (s > 0f)
        {
            Assert.Equal(h, hsv[0], 4);
        }
    }

    [Fact]
    public void HueRemapsIntoTheSpectrum()
    {
        Assert.Equal(0.5f, ColorExt.GetHueValue(5f, 0f, 10f, 0f, 1f));
        // The value 10 sits at the top of its range, so it maps to the top of the spectrum limits,
        // 1/3, which is green.
        var c = ColorExt.GetHueColor(10f, 0f, 10f, 1f, 1f, new Vector2(0f, 1f / 3f));
        Assert.Equal(1f, c.G, 4);
    }

    [Fact]
    public void GraphicColourHelpers()
    {
        var image = SceneObject.CreateUI("img").AddComponent<Image>();
        image.SetColor(Color.Red);
        image.SetColorAlpha(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), image.Color);
    }
}
