using Engine.Tweening;

namespace Game.Tests.Pool;

/// <summary>
/// The run's pool of template copies: a copy handed out again is in the state a new one is in, and
/// copies still out when their scene goes come back instead of being destroyed with it.
/// </summary>
public sealed class CopyPoolTests : GameFixture
{
    /// <summary>Counts the pool moments of its copy.</summary>
    private sealed class Moments : Behaviour, IPooledObject
    {
        public int Made;
        public int Taken;
        public int Given;

        public void OnObjectInstantiate() => Made++;

        public void OnObjectGetFromPool() => Taken++;

        public void OnObjectReturnToPool() => Given++;
    }

    private static SceneObject Template()
    {
        var root = SceneObject.CreateTemplate("Thing");
        root.Transform.LocalScale = new Vector3(2f);
        root.Layer = 3;
        root.AddComponent<Moments>();
        new SceneObject("Child", root.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return root;
    }

    [Fact]
    public void ACopyHandedOutAgainIsPlacedAndClearedAsANewOne()
    {
        var pool = CopyPool.Instance;
        var template = Template();
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);

        var copy = pool.Take(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, parent);
        var fresh = (Position: copy.Transform.LocalPosition, Scale: copy.Transform.LocalScale, copy.Name, copy.Layer);

        // Play leaves its marks: moved, scaled, renamed, re-layered, a tween still running.
        copy.Transform.SetParent(null, true);
        copy.Transform.LocalScale = Vector3.One;
        copy.Name = "0";
        copy.Layer = 0;
        copy.Transform.TweenMove(new Vector3(100f, 0f, 0f), 10f);
        Host.RunFrames(3);
        pool.Give(copy);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(1, pool.Idle(template));

        var again = pool.Take(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, parent);
        Assert.Same(copy, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Transform.Parent);
        Assert.Equal(fresh, (again.Transform.LocalPosition, again.Transform.LocalScale, again.Name, again.Layer));
        Assert.Equal(new Vector3(0f, 1f, 0f), again.Transform.GetChild(0).LocalPosition);

        // The old tween was killed: the copy stays where it was put.
        Host.RunFrames(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Transform.Position);
        var moments = again.GetComponent<Moments>()!;
        Assert.Equal((1, 2, 1), (moments.Made, moments.Taken, moments.Given));
        Assert.Equal(1, pool.Made(template));

        // Given twice, it is idle once.
        pool.Give(again);
        pool.Give(again);
        Assert.Equal(1, pool.Idle(template));
    }

    [Fact]
    public void CopiesStillOutWhenTheSceneGoesComeBackAndServeTheNextScene()
    {
        var pool = CopyPool.Instance;
        var template = Template();
        var holder = new SceneObject("Holder");
        var carrier = pool.Take(template, Vector3.Zero, Quaternion.Identity, null);
        var riding = pool.Take(template, Vector3.Zero, Quaternion.Identity, holder.Transform);

        // One copy rides on another (a ring on the carrier it was thrown on): both come back.
        riding.Transform.SetParent(carrier.Transform, true);
        var lost = pool.Take(template, Vector3.Zero, Quaternion.Identity, holder.Transform);
        EngineObject.DestroyImmediate(lost);

        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Assert.True(holder == null);
        Assert.True(carrier && riding);
        Assert.False(carrier.ActiveInHierarchy || riding.ActiveInHierarchy);
        Assert.Equal(2, pool.Idle(template));
        Assert.Equal(2, pool.Made(template));
        Assert.Equal(2, new[] { carrier.GetComponent<Moments>()!.Given, riding.GetComponent<Moments>()!.Given }.Sum());

        var next = new[] { pool.Take(template, null), pool.Take(template, null), pool.Take(template, null) };
        Assert.Contains(carrier, next);
        Assert.Contains(riding, next);
        Assert.Equal(3, pool.Made(template));
    }
}
