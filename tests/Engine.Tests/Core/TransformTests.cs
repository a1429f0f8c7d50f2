/*
 * Checks rotation conventions, parenting, point conversion, sibling order and object lookup on
 * small hierarchies built in each test. Forward is +Z, angles are in degrees, and a positive yaw
 * turns forward to +X. Vector results go through Near, which allows for float rounding. The lookup
 * tests use empty marker behaviours, so a result can only come from the objects a test has set up.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right: forward turns to +X
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]   // pitch up: forward turns to +Y
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]    // roll leaves forward alone
    public void EulerAnglesTurnForwardTheLeftHandedWay(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z)));

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 200f)]
    [InlineData(350f, 5f, 90f)]
    public void EulerRoundTripsInZxyOrder(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var e = MathUtil.ToEuler(q);
        // Compares rotations and not angles, because different Euler triples can describe the same
        // rotation.
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(e)) < 0.01f);

        // Z first, then X, then Y, about the fixed axes.
        var composed = MathUtil.AngleAxis(y, Vector3.UnitY) * MathUtil.AngleAxis(x, Vector3.UnitX) * MathUtil.AngleAxis(z, Vector3.UnitZ);
        // In a quaternion product the rightmost factor acts first, so Z is applied before X and Y.
        Assert.True(MathUtil.Angle(q, composed) < 0.01f);
    }

    [Fact]
    public void ParentingKeepsOrReplacesTheWorldPlacement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        // Keeping the world placement means the local values must change: under a parent scaled by
        // 2, the child needs a local scale of 0.5 to keep a world scale of 1.
        child.Transform.SetParent(parent.Transform, true);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        // With false the local values stay as they are and the world position follows from the
        // parent: 10 + 2 * 1 = 12 on X.
        other.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), other.Transform.Position); // local +Z of a parent turned right is world +X, scaled by 2
        Assert.Same(other.Transform, parent.Transform.GetChild(1));
    }

    [Fact]
    public void TransformPointAndItsInverse()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = MathUtil.Euler(30, 60, 10);
        t.LocalScale = new Vector3(2, 1, 0.5f);
        var p = new Vector3(0.3f, -4f, 7f);
        // The uneven scale matters here: the inverse has to undo position, rotation and scale in
        // the reverse order, or the point would not come back.
        Near(p, t.InverseTransformPoint(t.TransformPoint(p)));
        // Scale and rotation leave the zero point alone, so only the position remains.
        Near(new Vector3(1, 2, 3), t.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void RotateInSelfAndWorldSpaceAndLookAt()
    {
        var t = new SceneObject("t").Transform;
        t.Rotation = MathUtil.Euler(0, 90, 0); // facing +X
        t.Rotate(new Vector3(-90, 0, 0), Space.Self); // pitch up about its own right axis
        Near(Vector3.UnitY, t.Forward);

        var w = new SceneObject("w").Transform;
        w.Rotation = MathUtil.Euler(-90, 0, 0); // facing +Y
        w.Rotate(new Vector3(0, 90, 0), Space.World); // about world up: forward stays up
        Near(Vector3.UnitY, w.Forward);

        var look = new SceneObject("l").Transform;
        look.Position = new Vector3(0, 0, 0);
        look.LookAt(new Vector3(5, 0, 5));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), look.Forward);
        // The target is level with the object, so looking at it must add no roll or pitch.
        Near(Vector3.UnitY, look.Up);
    }

    [Fact]
    public void ChildrenOrderAndFind()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        new SceneObject("deep", b.Transform);
        // Moving b to the front pushes a from index 0 to 1.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        Assert.Equal("deep", root.Transform.Find("b/deep")!.Name);
        // Find follows the path name by name and does not search the whole tree, so "deep" under b
        // is not found through a.
        Assert.Null(root.Transform.Find("a/deep"));
        // Putting root under its own child would make a cycle, so it is refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ComponentLookupRespectsInactiveObjects()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        // Lookups skip inactive objects unless true is passed.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(true));
        Assert.Empty(EngineObject.FindObjectsOfType<Marker>());
        Assert.Single(EngineObject.FindObjectsOfType<Marker>(true));
        Assert.False(hidden.ActiveInHierarchy);
        root.SetActive(false);
        // This sets only the object's own flag. ActiveInHierarchy also needs the parents to be
        // active, and root is not.
        hidden.SetActive(true);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void FindingOneObjectLooksInTheSceneThenTheKeptObjects_WithoutAllocating()
    {
        var kept = new SceneObject("kept");
        var keptMarker = kept.AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept);
        // These objects carry no Marker, so the search has to pass over them.
        for (int i = 0; i < 5; i++)
        {
            new SceneObject("filler" + i).AddComponent<Other>();
        }

        Assert.Same(keptMarker, EngineObject.FindObjectOfType<Marker>());
        var inScene = new SceneObject("scene").AddComponent<Marker>();
        // The kept marker was made first, but the one in the scene wins.
        Assert.Same(inScene, EngineObject.FindObjectOfType<Marker>());

        // The counter covers this thread alone, so work on other threads can't disturb it. A list
        // or boxed enumerator created by either lookup would show up as a difference above zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = EngineObject.FindObjectOfType<Marker>();
            _ = EngineObject.FindObjectOfType<Transform>(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(EngineObject.FindObjectOfType<Absent>());
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class Other : Behaviour
    {
    }

    private sealed class Absent : Behaviour
    {
    }
}
