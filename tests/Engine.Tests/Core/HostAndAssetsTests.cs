/*
 * Drives the engine through a headless host and checks what scripts see frame by frame: when
 * callbacks run, how long input edges last, how many fixed steps a second holds and when queued
 * work runs. Small nested behaviours write to a log or a counter, which a test compares after
 * stepping the host. The remaining tests cover the static asset registry and the parsing of device
 * profile texts, and need no frames.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class HostAndAssetsTests : EngineFixture
{
    private sealed class Spawner : Behaviour
    {
        public List<string> Log = new();

        protected override void Update()
        {
            if (Time.FrameCount == 1)
            {
                var late = new SceneObject("late").AddComponent<LateComer>();
                // AddComponent has already run OnEnable into the component's own list, so swapping
                // the list here keeps that entry out of the shared log, which then begins with
                // Start@1.
                late.Log = Log;
            }
        }
    }

    private sealed class LateComer : Behaviour
    {
        public List<string> Log = new();

        protected override void Start() => Log.Add("Start@" + Time.FrameCount);

        protected override void Update() => Log.Add("Update@" + Time.FrameCount);

        protected override void OnEnable() => Log.Add("OnEnable");

        protected override void OnDisable() => Log.Add("OnDisable");

        protected override void OnApplicationFocus(bool hasFocus) => Log.Add("Focus " + hasFocus);
    }

    [Fact]
    public void AComponentMadeDuringUpdateStartsBeforeItsFirstUpdate()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        Host.RunFrames(3);
        // Made in frame 1's Update: it starts later in that frame, and first updates in frame 2.
        Assert.Equal(new[] { "Start@1", "Update@2", "Update@3" }, spawner.Log);
    }

    [Fact]
    public void EnablingTogglesCallbacksAndFocusReachesListeners()
    {
        var c = new SceneObject("c").AddComponent<LateComer>();
        Host.Step();
        // Both toggles call OnDisable and OnEnable at once, with no step between them, and so does
        // SendFocus with its callback.
        c.Enabled = false;
        c.Enabled = true;
        World.Current.SendFocus(false);
        Assert.Equal(new[] { "OnEnable", "Start@1", "Update@1", "OnDisable", "OnEnable", "Focus False" }, c.Log);
    }

    [Fact]
    public void PointerAndKeyEdgesLastOneFrame()
    {
        // Input set between steps becomes visible in the next frame, so each change here is
        // followed by a Step before it is read.
        Host.Input.PressPointer(new Vector2(10, 20));
        Host.Input.SetKey(KeyCode.Space, true);
        Host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        // With no new input the Down edge is gone, while the button still counts as held and the
        // touch turns Stationary.
        Host.Step();
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Host.Input.ReleasePointer();
        Host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        // The touch must stay readable for the frame of its release, or GetTouch(0) would have
        // nothing to report as Ended.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    private sealed class Settings : DataAsset
    {
        public int Value;
        public List<int> Items = new();
    }

    [Fact]
    public void AssetsByPathAndFolderAndTheirCopies()
    {
        Resources.Clear();
        var a = new Settings { Value = 1 };
        Resources.Register("Things/A", a);
        // This entry is registered as a factory, yet LoadAll returns its asset beside the
        // ready-made one. The folder lookup also reaches into Things/Sub and leaves out Other/C,
        // whose Value is 0.
        Resources.Register("Things/Sub/B", () => new Settings { Value = 2 });
        Resources.Register("Other/C", new Settings());
        Assert.Same(a, Resources.Load<Settings>("Things/A"));
        Assert.Equal("A", a.Name);
        Assert.Equal(new[] { 1, 2 }, Resources.LoadAll<Settings>("Things").Select(s => s.Value));
        // A path that holds another asset type gives null and does not throw.
        Assert.Null(Resources.Load<TextAsset>("Things/A"));
        a.Items.Add(5);
        var copy = EngineObject.Instantiate(a);
        Assert.Equal("A(Clone)", copy.Name);
        // The clone has a list of its own: it now holds 5 and 6, while the source still holds only
        // 5.
        copy.Items.Add(6);
        Assert.Equal(new[] { 5 }, a.Items);
        Resources.Clear();
    }

    /// <summary>
    /// A profile is either a known name or WIDTHxHEIGHT@DPI.
    /// </summary>
    [Theory]
    [InlineData("phone", 1080, 1920, 420f)]
    [InlineData("tall-phone", 1080, 2340, 400f)]
    [InlineData("tablet", 1536, 2048, 264f)]
    [InlineData("720x1280@320", 720, 1280, 320f)]
    [InlineData("8192x2048@50", 8192, 2048, 50f)]
    public void DeviceProfilesParse(string text, int w, int h, float dpi)
    {
        Assert.True(DeviceProfile.TryParse(text, out var d));
        Assert.Equal((w, h, dpi), (d.Width, d.Height, d.Dpi));
    }

    /// <summary>
    /// Beside an unknown name, these rows break limits on size, shape or density. 200x2000 is ten
    /// to one and fails, while 8192x2048 above is four to one and passes. NaN and Infinity are
    /// texts that .NET can parse as floats, so a successful number parse is not enough.
    /// </summary>
    [Theory]
    [InlineData("watch")]
    [InlineData("0x100@200")]
    [InlineData("100x100@-1")]
    [InlineData("100000x100000@400")]
    [InlineData("99x200@400")]
    [InlineData("200x2000@400")]
    [InlineData("1080x1920@NaN")]
    [InlineData("1080x1920@Infinity")]
    [InlineData("1080x1920@5000")]
    public void BadDeviceProfilesAreRefused(string text) => Assert.False(DeviceProfile.TryParse(text, out _));

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        Host.RunSeconds(1f);
        // One second at 0.02 s a step is 50 steps, and half speed gives 25. The margin of one
        // allows for rounding when frame times add up.
        Assert.InRange(counter.Steps, 49, 51);
        Time.TimeScale = 0.5f;
        counter.Steps = 0;
        Host.RunSeconds(1f);
        Assert.InRange(counter.Steps, 24, 26);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate()
        {
            Assert.Equal(0.02f, Time.DeltaTime);
            Steps++;
        }
    }

    [Fact]
    public void MainThreadQueueRunsAtTheNextFrame()
    {
        int ran = 0;
        var t = new Thread(() => Engine.Hosting.MainThread.Post(() => ran++));
        t.Start();
        // Join makes sure the post has happened before the check, so a count of 0 shows that Post
        // only queues the action.
        t.Join();
        Assert.Equal(0, ran);
        Host.Step();
        Assert.Equal(1, ran);
    }
}
