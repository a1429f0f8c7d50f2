/*
 * Checks the component and transform helpers: copying a component to another object, walking a
 * hierarchy, telling whether something is destroyed, and reparenting with a reset. The tests build
 * small object trees directly and inspect them without stepping the host.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class ComponentExtTests : ExtensionsFixture
{
    /// <summary>
    /// Holds public fields as well as a property, so the copy has to handle both kinds of member.
    /// </summary>
    private sealed class Settings : Behaviour
    {
        public int count = 3;
        public string label = "a";

        public float Speed { get; set; } = 1f;
    }

    [Fact]
    public void CopyComponentCopiesFieldsAndPropertiesOntoTheDestination()
    {
        var source = new SceneObject("source").AddComponent<Settings>();
        source.count = 9;
        source.label = "copied";
        source.Speed = 4f;
        source.Enabled = false;
        var destination = new SceneObject("destination");
        var copy = source.CopyComponent(destination);
        Assert.Same(destination, copy.SceneObject);
        Assert.Equal((9, "copied", 4f, false), (copy.count, copy.label, copy.Speed, copy.Enabled));
        // The name belongs to the scene object and is not carried over. A second copy reuses the
        // component already on the destination instead of adding another.
        Assert.Equal("destination", copy.Name);
        Assert.Same(copy, source.CopyComponent(destination));
    }

    [Fact]
    public void ChildrenAndTriggers()
    {
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent.Transform);
        var b = new SceneObject("b", a.Transform);
        var sphere = b.AddComponent<SphereCollider>();
        var box = parent.AddComponent<BoxCollider>();
        // The tree is p, then a, then b. GetChildren stops at direct children, while the "all"
        // forms go down to b and leave out the starting object.
        Assert.Equal(new[] { a }, parent.Transform.GetChildren());
        Assert.Equal(new[] { a, b }, parent.Transform.GetAllChildren());
        Assert.Equal(new[] { a.Transform, b.Transform }, box.GetAllChildrenTransforms());
        // The switch reaches the caller's own box as well as the sphere two levels down.
        box.IsTriggerAll(true);
        Assert.True(sphere.IsTrigger && box.IsTrigger);
        Assert.True(a.Transform.IsLastChild());
        Assert.False(parent.Transform.IsLastChild());
        Assert.Equal(new[] { sphere }, a.GetAllComponents<SphereCollider>());
        // Although b has a sphere of its own, the box on the root is returned, so the search does
        // not begin at b.
        Assert.Same(box, b.GetFirstComponent<Collider>());
    }

    [Fact]
    public void DestroyedComponentsAndObjectsCountAsDestroyed()
    {
        var o = new SceneObject("o");
        var cam = o.AddComponent<Camera>();
        Assert.False(cam.HasBeenDestroyed());
        // Destroying the object takes its components with it at once. The C# reference cam is
        // still held, which is why a helper is needed to ask; a null reference counts as destroyed
        // too.
        EngineObject.DestroyImmediate(o);
        Assert.True(cam.HasBeenDestroyed());
        Assert.True(((Component?)null).HasBeenDestroyed());
    }

    [Fact]
    public void SetParentAndResetTransform()
    {
        var parent = Make("p", new Vector3(5, 5, 5));
        var child = Make("c", new Vector3(1, 2, 3));
        child.Transform.LocalScale = new Vector3(3, 3, 3);
        child.Transform.SetParentAndResetTransform(parent.Transform);
        // The child lands on its parent's position because its local offset is reset, so its
        // former place and its scale of 3 are both lost.
        Assert.Equal(new Vector3(5, 5, 5), child.Transform.Position);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }
}
