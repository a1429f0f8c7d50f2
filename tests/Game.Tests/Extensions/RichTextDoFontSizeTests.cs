namespace Game.Tests.Extensions;

using Game.Extensions;

public class RichTextDoFontSizeTests : ExtensionsFixture
{
    [Theory]
    [InlineData(20, 30, 2, 30)]
    [InlineData(30, 20, -5, 20)]
    [InlineData(20, 20, 3, 20)]
    [InlineData(20, 25, 2, 26)] // steps past the size: stops there instead of running forever
    [InlineData(20, 30, -1, 19)] // wrong direction: one step, then stops
    public void FontSizeStepsEachFixedStepUntilItReachesTheSize(int start, int size, int step, int expected)
    {
        var text = SceneObject.CreateUI("t").AddComponent<Text>();
        text.FontSize = start;
        text.DoFontSize(size, step);
        Host.RunSeconds(1f);
        Assert.Equal(expected, text.FontSize);
    }
}
