/*
 * Checks RichColored's RRGGBBAA colour tag: 128/255 gives 80, alpha 0.8 gives CC.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class RichTextExtTests
{
    [Fact]
    public void RichColoredWritesEightCapitalHexDigits()
        => Assert.Equal("<color=#FF8000CC>hi</color>", "hi".RichColored(new Color(1f, 128f / 255f, 0f, 0.8f)));
}
