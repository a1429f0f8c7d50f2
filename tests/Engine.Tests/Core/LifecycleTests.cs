/*
 * Checks the order and timing of behaviour callbacks, deferred destruction, scene loading and the
 * cloning of object hierarchies. Recorder components add "Id.Callback" entries to one static log,
 * which the constructor empties before each test. Tests then step the host and compare the log,
 * often clearing or filtering it first to leave out entries they don't care about.
 */
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Static so that the nested Recorder can write to it without being handed a reference. xUnit
    /// runs the tests of one class one after another, so they don't mix entries.
    /// </summary>
    private static readonly List<string> Log = new();

    private sealed class Recorder : Behaviour
    {
        public string Id = "";

        protected override void Awake() => Log.Add(Id + ".Awake");

        protected override void OnEnable() => Log.Add(Id + ".OnEnable");

        protected override void Start() => Log.Add(Id + ".Start");

        protected override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");

        protected override void Update() => Log.Add(Id + ".Update");

        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");

        protected override void OnDisable() => Log.Add(Id + ".OnDisable");

        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private sealed class Quiet : Behaviour
    {
    }

    public LifecycleTests() => Log.Clear();

    [Fact]
    public void FirstFrameRunsAwakeEnableStartThenFixedUpdateLateUpdate()
    {
        var go = new SceneObject("a");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before the caller can set Id, so both
        // entries have an empty prefix.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Log);
        Log.Clear();
        go.GetComponent<Recorder>()!.Id = "a";
        // A frame of exactly 0.02 s owes one fixed step, which is why FixedUpdate appears once,
        // between Start and Update.
        Host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Log);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var go = new SceneObject("a");
        go.SetActive(false);
        // On an inactive object AddComponent holds Awake back, so Id is already set when
        // SetActive(true) runs it.
        go.AddComponent<Recorder>().Id = "a";
        Host.Step();
        Assert.Empty(Log);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Log);
        go.SetActive(false);
        Assert.Equal("a.OnDisable", Log[^1]);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndComparesEqualToNull()
    {
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        r.Id = "a";
        EngineObject.Destroy(go);
        // Destroy only schedules the removal, so the object still compares as alive until the step
        // has finished.
        Assert.True(go != null);
        Host.Step();
        // The C# references are still held here. The engine's own equality and bool conversion
        // make a destroyed object look like null, and its component goes with it.
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False(go);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Log.Where(l => l is "a.OnDisable" or "a.OnDestroy"));
    }

    [Fact]
    public void NoFixedStepsWhileTimeScaleIsZero()
    {
        new SceneObject("a").AddComponent<Recorder>().Id = "a";
        Time.TimeScale = 0f;
        // Time spent at scale zero must not be owed later. If these ten frames counted, the 13
        // frames together would owe ten steps, not two.
        Host.RunFrames(10);
        Assert.DoesNotContain("a.FixedUpdate", Log);
        Time.TimeScale = 1f;
        Host.RunFrames(3); // 3 x 1/60 s = 0.05 s owes two steps of 0.02 s
        Assert.Equal(2, Log.Count(l => l == "a.FixedUpdate"));
    }

    [Fact]
    public void SceneLoadDestroysAllButSurvivorsAndBuildsBeforeAwake()
    {
        SceneObject? built = null;
        // The builder runs during the load, and Awake waits until it returns. That is why Log[0]
        // reads "built.Awake" and not ".Awake", as a plain AddComponent would give.
        SceneManagerCore.Register("Test", 3, () =>
        {
            built = new SceneObject("built");
            var rec = built.AddComponent<Recorder>();
            rec.Id = "built"; // set before Awake, as scene data is
        });
        var keep = new SceneObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new SceneObject("gone");
        SceneManager.LoadScene("Test");
        Host.Step();
        Assert.True(gone == null);
        Assert.True(keep != null);
        Assert.NotNull(built);
        Assert.Equal("built.Awake", Log[0]);
        Assert.Equal(3, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheHierarchy()
    {
        var template = SceneObject.CreateTemplate("T");
        var child = new SceneObject("child", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = child.Transform;
        // Despite its name, Outside points at the template's own root, which is part of the cloned
        // hierarchy, so it is remapped to the copy's root.
        holder.Outside = template.Transform;
        holder.Items = new List<Transform> { child.Transform };
        // Cloning a component clones its whole object with the children. References are remapped
        // in fields and inside lists alike, and the copy is active although the template is not.
        var copy = EngineObject.Instantiate(holder);
        Assert.Equal("T(Clone)", copy.SceneObject.Name);
        Assert.NotSame(child.Transform, copy.Target);
        Assert.Same(copy.Transform.GetChild(0), copy.Target);
        Assert.Same(copy.Transform, copy.Outside);
        Assert.Same(copy.Target, copy.Items![0]);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Target;
        public Transform? Outside;
        public List<Transform>? Items;
    }

    [Fact]
    public void QuietBehaviourIsNotInUpdateLists()
    {
        new SceneObject("q").AddComponent<Quiet>();
        Host.Step();
        Assert.Empty(Log);
    }
}
