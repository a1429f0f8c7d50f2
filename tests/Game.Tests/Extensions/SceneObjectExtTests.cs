/*
 * Checks the SceneObject extensions for transforms, hierarchy, parenting, components, layers and
 * activity on small trees built inside each test. Several tests are sequences in which a later
 * expectation builds on the values left by earlier calls, so inserting or reordering a step
 * changes the numbers below it. Angles go through AssertAngles, which allows a small tolerance,
 * while positions and scales are compared exactly.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class SceneObjectExtTests : ExtensionsFixture
{
    [Fact]
    public void AxisMembersTouchOneComponentOnly()
    {
        var o = Make("o", new Vector3(1, 2, 3));
        o.SetPositionY(9);
        Assert.Equal(new Vector3(1, 9, 3), o.GetPosition());
        // The two-argument form adds to x and y and leaves z at 3.
        o.AddPosition(1f, 1f);
        Assert.Equal(new Vector3(2, 10, 3), o.GetPosition());
        // A Vector2 scale leaves z at its default of 1, which the next call raises by 2 to 3.
        o.SetLocalScale(new Vector2(4, 5));
        Assert.Equal(new Vector3(4, 5, 1), o.GetLocalScale());
        o.AddLocalScaleZ(2);
        Assert.Equal(3f, o.GetLocalScaleZ());
        o.SetLocalEulerAngle(new Vector3(10, 20, 40));
        o.SetLocalEulerAngleX(30);
        AssertAngles(new Vector3(30, 20, 40), o.GetLocalEulerAngles());
        // The object has no parent, so world and local angles agree and y goes from 20 to 25.
        o.AddEulerAngleY(5);
        AssertAngles(new Vector3(30, 25, 40), o.GetEulerAngles());
        o.Reset();
        Assert.Equal(Vector3.Zero, o.GetLocalPosition());
        Assert.Equal(Vector3.One, o.GetLocalScale());
        AssertAngles(Vector3.Zero, o.GetLocalEulerAngles());
    }

    [Fact]
    public void HierarchyQueries()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        var c = new SceneObject("C", b.Transform);
        var d = new SceneObject("D", a.Transform);
        Assert.Equal("A/B/C", c.GetRootPath());
        // Ancestors come nearest first, without the object itself.
        Assert.Equal(new[] { b, a }, c.GetAllParent());
        // Descendants at any depth are listed depth first: C, below B, comes before B's sibling D.
        Assert.Equal(new[] { b, c, d }, a.GetChildren());
        Assert.Same(c, a.FindDeep("C"));
        // FindDeep also matches the object it starts from, unlike GetChildren, which leaves it
        // out.
        Assert.Same(a, a.FindDeep("A"));
        Assert.Null(a.FindDeep("Z"));
        Assert.Same(a, c.GetRoot());
        Assert.Same(d, a.GetLastChild());
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetFirstChild());
        // C is switched off to show that GetChildren skips inactive objects unless told to include
        // them.
        c.SetActive(false);
        Assert.Equal(new[] { b, d }, a.GetChildren());
        Assert.Equal(new[] { b, c, d }, a.GetChildren(includeInactive: true));
    }

    /// <summary>
    /// Both children start at world x = 1 and the parent stands at x = 10, so the two methods end
    /// differently: SafeSetParent keeps local x = 1, while SetParent keeps world x = 1.
    /// </summary>
    [Fact]
    public void SafeSetParentKeepsLocalValuesAndTakesTheLayerWhileSetParentKeepsTheWorldPosition()
    {
        var parent = Make("parent", new Vector3(10, 0, 0));
        parent.Layer = 5;
        var a = Make("a", new Vector3(1, 0, 0));
        var b = Make("b", new Vector3(1, 0, 0));
        a.SafeSetParent(parent);
        b.SetParent(parent);
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(5, a.Layer);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Position);

        // A null parent is ignored here and the old parent stays, whereas SetParent with null
        // below detaches the object and still keeps its world position.
        a.SafeSetParent((SceneObject?)null);
        Assert.Same(parent.Transform, a.Transform.Parent);
        b.SetParent((SceneObject?)null);
        Assert.Null(b.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void ComponentsAndLayers()
    {
        var a = new SceneObject("a");
        var child = new SceneObject("child", a.Transform);
        var cam = child.AddComponent<Camera>();
        Assert.Same(cam, a.GetComponentInChildrenWithoutSelf<Camera>());
        // The child owns a camera itself, so null proves that the object searched from is
        // excluded.
        Assert.Null(child.GetComponentInChildrenWithoutSelf<Camera>());
        // The first call adds a camera and the second must find that same instance instead of
        // adding another.
        Assert.Same(a.GetOrAddComponent<Camera>(), a.GetOrAddComponent<Camera>());
        a.RemoveComponentImmediate<Camera>();
        // The child still has its camera, so HasComponent looks at the object alone.
        Assert.False(a.HasComponent<Camera>());
        a.SetLayerRecursively("UI");
        Assert.Equal(Layers.UI, child.Layer);
        // SetLayer changes just the object, leaving the child on the UI layer that the recursive
        // call gave it.
        a.SetLayer("Default");
        Assert.Equal((0, Layers.UI), (a.Layer, child.Layer));
        Assert.False(a.HasMissingScript());
    }

    [Fact]
    public void GlobalScaleMultipliesTheChain()
    {
        var a = new SceneObject("a");
        a.Transform.LocalScale = new Vector3(2, 3, 1);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalScale = new Vector3(0.5f, 2, 4);
        // Scales multiply per axis along the parent chain: 2 * 0.5 = 1, 3 * 2 = 6 and 1 * 4 = 4.
        Assert.Equal(new Vector3(1, 6, 4), b.GetGlobalScale());
    }

    [Fact]
    public void ActivityHelpers()
    {
        var parent = new SceneObject("p");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("k" + i, parent.Transform)).ToArray();
        parent.SetActiveChildren(false);
        Assert.All(kids, k => Assert.False(k.ActiveSelf));
        Assert.True(kids[0].IsNullOrInactive());
        Assert.True(((SceneObject?)null).IsNullOrInactive());
        ((SceneObject?)null).SetActiveIfNotNull(true);
        kids.EnableObjs(true);
        // Despite its name, this returns true for an object that exists and is active.
        Assert.True(kids[2].IsNotNullOrInactive());
        parent.Transform.DestroyAllChild();
        // The count is read straight after the call with no frame run between, so the children
        // must be detached at once.
        Assert.Equal(0, parent.Transform.ChildCount);
        // A destroyed object converts to false even though the array still holds a reference to
        // it.
        Assert.All(kids, k => Assert.False(k));
    }

    /// <summary>
    /// Counts OnEnable calls, making an off-and-on switch visible even when the final active state
    /// is the same as before.
    /// </summary>
    private sealed class Toggled : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void ToggleActiveRunsTheNotificationsEvenWhenAlreadySet()
    {
        var o = new SceneObject("o");
        var t = o.AddComponent<Toggled>();
        // Read after AddComponent, so that any enabling caused by adding the component is left out
        // of the comparison.
        int before = t.Enables;
        // The object is already active, yet exactly one further OnEnable must arrive and the
        // object must end up active.
        o.ToggleActive(true);
        Assert.True(o.ActiveSelf);
        Assert.Equal(before + 1, t.Enables);
    }

    /// <summary>
    /// Compares the angles as plain vectors within a distance of 0.001, so 0 and 360 degrees count
    /// as different.
    /// </summary>
    private static void AssertAngles(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} vs {actual}");
}
