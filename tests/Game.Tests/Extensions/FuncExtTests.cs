/*
 * Covers the helpers that call, query and count delegates, with absent delegates and with several
 * subscribers. The lookups by member name work on the private static members declared below, so
 * renaming those or changing their type changes what is tested.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class FuncExtTests
{
    [Fact]
    public void AbsentCallablesFallBack()
    {
        Action? none = null;
        none.Call();
        ((Action<int, int, int, int>?)null).Call(1, 2, 3, 4);
        Assert.Equal(7, ((Func<int>?)null).Call(7));
        Assert.Equal(0, ((Func<int, int>?)null).Call(1));
        Assert.Null(((Func<string>?)null).Call());
        // The fallback -1 is ignored because the callable is present: 2 * 2 = 4.
        Assert.Equal(4, ((Func<int, int>)(x => x * 2)).Call(2, -1));
        bool fallback = false;
        ((Action<int>?)null).CallOrDefault(1, () => fallback = true);
        Assert.True(fallback);
    }

    [Fact]
    public void AllStopsAtTheFirstFalseAndAnyAtTheFirstTrue()
    {
        var calls = new List<string>();
        // Each subscriber notes its letter before it answers, so the list shows which ones ran and
        // where the query stopped. For -1 the answers are false, false, true; for 1 the first is
        // already true.
        Func<int, bool> p = x => { calls.Add("a"); return x > 0; };
        p += x => { calls.Add("b"); return false; };
        p += x => { calls.Add("c"); return true; };

        Assert.False(p.All(-1));
        Assert.Equal(new[] { "a" }, calls);
        calls.Clear();
        Assert.True(p.Any(-1));
        Assert.Equal(new[] { "a", "b", "c" }, calls);
        calls.Clear();
        Assert.True(p.Any(1));
        Assert.Equal(new[] { "a" }, calls);
        Assert.Throws<ArgumentNullException>(() => ((Func<bool>)null!).All());
    }

    [Fact]
    public void SubscriberCounts()
    {
        Action? none = null;
        Assert.True(none.IsNullOrEmpty());
        Assert.Equal(0, none.GetLengthIfNotNull());
        Action two = () => { };
        two += () => { };
        Assert.Equal(2, two.GetLength());
        Assert.True(two.IsNotNullOrEmpty());
    }

    /// <summary>
    /// A field-like event can be assigned inside its own class, which the cleanup below relies on.
    /// </summary>
    private static event Action? Changed;

    private static Action? _hidden = () => { };

    /// <summary>
    /// A member that exists but holds no delegate counts as 0, whereas a name that does not exist
    /// throws.
    /// </summary>
    private static int NotACallable = 3;

    [Fact]
    public void DelegateLengthByMemberName()
    {
        Changed += () => { };
        Changed += () => { };
        try
        {
            Assert.Equal(2, DelegateExt.GetLength<FuncExtTests>(nameof(Changed)));
            Assert.Equal(1, DelegateExt.GetLength(typeof(FuncExtTests), nameof(_hidden)));
            Assert.Equal(0, DelegateExt.GetLength<FuncExtTests>(nameof(NotACallable)));
            var e = Assert.Throws<ArgumentException>(() => DelegateExt.GetLength<FuncExtTests>("Missing"));
            Assert.Equal("name is invalid parameter: Missing", e.Message);
        }
        finally
        {
            // The event is static and outlives this test instance, so the two handlers would
            // otherwise still be counted if the test ran again in the same process.
            Changed = null;
        }
    }
}
