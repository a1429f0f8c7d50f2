/*
 * Checks the agreement tests on lists of numbers and the per-step detection of pointer movement.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class BooleanExtTests : ExtensionsFixture
{
    /// <summary>
    /// The two answers are not opposites: { 1, 2, 1 } fails both, and an empty list counts as all
    /// different but not as all the same.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, true)]
    [InlineData(new[] { 1, 1 }, true, false)]
    [InlineData(new[] { 1, 2 }, false, true)]
    [InlineData(new[] { 1, 2, 1 }, false, false)]
    public void AgreementTests(int[] values, bool same, bool different)
    {
        Assert.Equal(same, values.AllSame());
        Assert.Equal(different, values.AllDifferent());
    }

    [Fact]
    public void MouseMovedFollowsThePointer()
    {
        Host.Input.MovePointer(new Vector2(10, 10));
        Host.Step();
        // The second step passes without movement, so the earlier move no longer counts.
        Host.Step();
        Assert.False(BooleanExt.IsMouseMoved());
        Host.Input.MovePointer(new Vector2(10, 12));
        Host.Step();
        Assert.True(BooleanExt.IsMouseMoved());
    }
}
