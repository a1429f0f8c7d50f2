using System.Numerics;
using Desktop.Window;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>
/// The window's input source fed with what the window reports between two frames: presses that are
/// over before the frame begins still reach the game as a press and a release.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private readonly DeviceProfile _device = Screen.Device;
    private readonly HeadlessHost _host;
    private readonly WindowInput _input = new();
    private readonly WindowInput.WindowFrame _frame = WindowInput.NewFrame();

    public WindowInputTests()
    {
        World.Reset();
        Screen.Device = DeviceProfile.Phone;
        _host = new HeadlessHost();
        Input.Source = _input;

        // The window shows the device at half size with 20 pixels of bars on the left and right.
        _input.Letterbox = Letterbox.Fit(580, 960, 1080, 1920);
    }

    public void Dispose()
    {
        _input.Dispose();
        Screen.Device = _device;
    }

    /// <summary>One frame: the window's reports go in, the loop runs.</summary>
    private void Frame(Action<WindowInput.WindowFrame>? report = null)
    {
        _frame.Clear();
        report?.Invoke(_frame);
        _input.Apply(_frame);
        _host.Step();
    }

    private static int Key(KeyCode key) => WindowInput.WindowFrame.IndexOf(key);

    [Fact]
    public void AClickOverBeforeTheFrameBeganClicksTheButtonUnderIt()
    {
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var go = SceneObject.CreateUI("Button", root.Transform);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(440, 860);
        rt.SizeDelta = new Vector2(200, 200);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var events = new List<string>();
        button.OnPointerDownEvent.AddListener(() => events.Add($"down {Time.FrameCount}"));
        button.OnClick.AddListener(() => events.Add($"click {Time.FrameCount}"));
        Frame();

        // The button's centre (540, 960) is window pixel (290, 480); the press and release both came before this frame.
        int frame = Time.FrameCount + 1;
        Frame(f =>
        {
            f.Pointer = new Vector2(290, 480);
            f.ButtonPresses[0] = 1;
        });
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(540, 960), Input.MousePosition);
        Frame(f => f.Pointer = new Vector2(290, 480));
        Assert.True(Input.GetMouseButtonUp(0));
        Frame(f => f.Pointer = new Vector2(290, 480));

        Assert.Equal(new[] { $"down {frame}", $"click {frame + 1}" }, events);
    }

    [Theory]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    public void AKeyTappedBetweenFramesGoesDownOnOneFrameAndUpOnTheNext(KeyCode key)
    {
        Frame(f => f.KeyPresses[Key(key)] = 1);
        Assert.True(Input.GetKeyDown(key));
        Assert.True(_input.WentDown(key));

        Frame();
        Assert.True(Input.GetKeyUp(key));
        Assert.False(_input.WentDown(key));

        Frame();
        Assert.False(Input.GetKey(key));
    }

    [Fact]
    public void AReleaseAndANewPressWithinOneFrameAreBothSeen()
    {
        Frame(f =>
        {
            f.KeysDown[Key(KeyCode.Space)] = true;
            f.KeyPresses[Key(KeyCode.Space)] = 1;
        });
        Frame(f => f.KeysDown[Key(KeyCode.Space)] = true);
        Assert.True(Input.GetKey(KeyCode.Space));

        // Released and pressed again since the last frame: up now, down again on the next frame, then held.
        Frame(f =>
        {
            f.KeysDown[Key(KeyCode.Space)] = true;
            f.KeyPresses[Key(KeyCode.Space)] = 1;
        });
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Frame(f => f.KeysDown[Key(KeyCode.Space)] = true);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Frame(f => f.KeysDown[Key(KeyCode.Space)] = true);
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.False(Input.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void AHeldButtonIsFingerZeroAndAPlainHoldIsOnePressAndOneRelease()
    {
        int downs = 0, ups = 0;
        for (int i = 0; i < 6; i++)
        {
            bool held = i is >= 1 and <= 3;
            Frame(f =>
            {
                f.Pointer = new Vector2(20, 960);
                f.ButtonsDown[0] = held;
                f.ButtonPresses[0] = i == 1 ? 1 : 0;
            });
            downs += Input.GetMouseButtonDown(0) ? 1 : 0;
            ups += Input.GetMouseButtonUp(0) ? 1 : 0;
            if (held)
            {
                Assert.Equal(1, Input.TouchCount);
                Assert.Equal(new Vector2(0, 0), Input.GetTouch(0).Position);
            }
        }

        Assert.Equal((1, 1), (downs, ups));
    }
}
