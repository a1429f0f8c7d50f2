/*
 * Checks that SetListener drops the listeners added earlier, whichever way they were added, and
 * leaves just its own.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class SerializedEventExtTests : ExtensionsFixture
{
    [Fact]
    public void SetListenerReplacesEveryListener()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        e.AddListener(() => calls.Add("a"));
        // The static form names the extension explicitly, because an applicable instance method
        // would win in ordinary call syntax.
        SerializedEventExt.AddListener(e, () => calls.Add("b"));
        e.SetListener(() => calls.Add("only"));
        e.Invoke();
        Assert.Equal(new[] { "only" }, calls);
        Assert.Equal(1, e.ListenerCount);
    }
}
