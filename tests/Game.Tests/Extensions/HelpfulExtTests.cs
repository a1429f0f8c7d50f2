/*
 * Runs the static helpers for iterating, searching and switching objects on small collections. A
 * search without a match gives the type's default, and a null collection contains nothing even
 * when the predicate would accept anything.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class HelpfulExtTests : ExtensionsFixture
{
    [Fact]
    public void TheGameHelpersFindIterateAndSwitch()
    {
        var seen = new List<int>();
        HelpfulExt.ForEach(new[] { 1, 2, 3 }, seen.Add);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
        Assert.Equal(2, HelpfulExt.Find(new[] { 1, 2, 3 }, x => x % 2 == 0));
        Assert.Null(HelpfulExt.Find(new[] { "a" }, x => x == "b"));
        Assert.False(HelpfulExt.Contains<int>(null, _ => true));
        Assert.True(HelpfulExt.Contains(new List<int> { 4 }, x => x == 4));
        var o = new SceneObject("o");
        HelpfulExt.SetActiveElements(new[] { o }, false);
        Assert.False(o.ActiveSelf);
    }
}
