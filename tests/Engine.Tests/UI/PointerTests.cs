/*
 * Checks which graphic a screen point hits and which pointer events follow from it. Some tests ask
 * the UI system for the top hit; others drive the pointer or keys through the fixture and count
 * button callbacks or read the event names a Recorder has logged. The scene is stepped once before
 * input starts, so that graphics are laid out before they are hit. Positions are phone pixels,
 * which equal canvas units here.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerTests : UIFixture
{
    /// <summary>
    /// Logs the handler calls in the order they arrive, so a test can check both which events came
    /// and their sequence.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    /// <summary>
    /// The middle of the 1080 x 1920 phone screen.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void HigherSortingOrderCanvasIsHitFirstWhateverTheCreationOrder()
    {
        // The front canvas is made first, so an implementation that went by creation order would
        // return the wrong image.
        var front = MakeCanvas("front", sortingOrder: 5);
        var back = MakeCanvas("back", sortingOrder: 1);
        var onFront = ImageAt("a", front.Transform, 0, 0, 1080, 1920);
        ImageAt("b", back.Transform, 0, 0, 1080, 1920);
        Host.Step();

        Assert.Same(onFront, UISystem.Instance.RaycastTop(Centre));

        // The new order must count for the next raycast without a frame in between.
        back.SortingOrder = 9;
        Assert.NotSame(onFront, UISystem.Instance.RaycastTop(Centre));
    }

    [Fact]
    public void LaterSiblingIsOnTopAndChildrenAreAboveTheirParent()
    {
        var canvas = MakeCanvas();
        var panel = ImageAt("panel", canvas.Transform, 0, 0, 1080, 1920);
        var first = ImageAt("first", panel.Transform, 400, 800, 300, 300);
        var second = ImageAt("second", panel.Transform, 500, 900, 300, 300);
        Host.Step();

        // (600, 1000) lies in both squares, (450, 850) only in the first and (100, 100) only in
        // the panel, so the three checks separate sibling order from plain containment.
        Assert.Same(second, UISystem.Instance.RaycastTop(new(600, 1000)));
        Assert.Same(first, UISystem.Instance.RaycastTop(new(450, 850)));
        Assert.Same(panel, UISystem.Instance.RaycastTop(new(100, 100)));

        // The first sibling is drawn lowest, so the overlap now belongs to the other square.
        second.Transform.SetAsFirstSibling();
        Assert.Same(first, UISystem.Instance.RaycastTop(new(600, 1000)));
    }

    /// <summary>
    /// These strings must match the switch labels in the test below. One without a label would hide
    /// nothing, and the check would then fail.
    /// </summary>
    public static TheoryData<string> HiddenCases => new() { "inactive", "inactive parent", "raycast target off", "graphic disabled", "group blocks no raycasts" };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void HiddenOrNonTargetGraphicsLetThePointerThrough(string hiding)
    {
        var canvas = MakeCanvas();
        var below = ImageAt("below", canvas.Transform, 0, 0, 1080, 1920);
        // The holder has no graphic of its own, so it cannot be hit; it only passes its inactive
        // state or its group setting on to the image inside.
        var holder = Box("holder", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(1080, 1920));
        var above = ImageAt("above", holder, 0, 0, 1080, 1920);
        switch (hiding)
        {
            case "inactive": above.SceneObject.SetActive(false); break;
            case "inactive parent": holder.SceneObject.SetActive(false); break;
            case "raycast target off": above.RaycastTarget = false; break;
            case "graphic disabled": above.Enabled = false; break;
            case "group blocks no raycasts": holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        Host.Step();

        Assert.Same(below, UISystem.Instance.RaycastTop(Centre));
    }

    [Fact]
    public void NothingUnderThePointerMeansNotOverUI()
    {
        var canvas = MakeCanvas();
        ImageAt("small", canvas.Transform, 0, 0, 100, 100);
        // Moving the pointer only sets the input; the event system takes it up in the step that
        // follows.
        Host.Input.MovePointer(Centre);
        Host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());

        Host.Input.MovePointer(new(50, 50));
        Host.Step();
        Assert.True(EventSystem.Current.IsPointerOverUI());
    }

    [Fact]
    public void ButtonClicksOnlyWhenPressAndReleaseAreBothOnIt()
    {
        // Button a covers x 0 to 500 and b covers 580 to 1080, so x = 100 and x = 700 each fall on
        // one button.
        var canvas = MakeCanvas();
        var a = ImageAt("a", canvas.Transform, 0, 0, 500, 500).SceneObject.AddComponent<Button>();
        ImageAt("b", canvas.Transform, 580, 0, 500, 500).SceneObject.AddComponent<Button>();
        int clicks = 0;
        a.OnClick.AddListener(() => clicks++);
        Host.Step();

        Press(new(100, 100));
        Release();
        Assert.Equal(1, clicks);

        // Down on a, up on b.
        Press(new(100, 100));
        MoveTo(new(700, 100));
        Release();
        Assert.Equal(1, clicks);

        // Down on b, up on a.
        Press(new(700, 100));
        MoveTo(new(100, 100));
        Release();
        Assert.Equal(1, clicks);

        // A button that is not interactable must swallow the tap, so the count stays at 1.
        a.Interactable = false;
        Press(new(100, 100));
        Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerDownFiresOnThePressBeforeAnyRelease()
    {
        var canvas = MakeCanvas();
        var button = ImageAt("play", canvas.Transform, 0, 0, 500, 500).SceneObject.AddComponent<Button>();
        int downs = 0, clicks = 0;
        button.OnPointerDownEvent.AddListener(() => downs++);
        button.OnClick.AddListener(() => clicks++);
        Host.Step();

        Press(new(250, 250));
        Assert.Equal((1, 0), (downs, clicks));
        // Holding for three more frames must neither repeat the down event nor cause a click.
        Host.RunFrames(3);
        Assert.Equal((1, 0), (downs, clicks));
        Release();
        Assert.Equal((1, 1), (downs, clicks));
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        var canvas = MakeCanvas();
        var card = ImageAt("card", canvas.Transform, 0, 0, 600, 600);
        var recorder = card.SceneObject.AddComponent<Recorder>();
        // The label is hit first because it lies above its parent, but it has no handler, so the
        // events climb to the card.
        var label = ImageAt("label", card.Transform, 100, 100, 200, 100);
        Host.Step();

        Press(new(150, 150));
        Release();

        // The release is reported before the click that it completes.
        Assert.Equal(new[] { "down", "up", "click" }, recorder.Events);
        Assert.Same(label, UISystem.Instance.RaycastTop(new(150, 150)));
    }

    [Fact]
    public void DraggingAScrollViewCancelsTheClickOfTheButtonUnderThePointer()
    {
        var canvas = MakeCanvas();
        var view = ImageAt("view", canvas.Transform, 0, 0, 1080, 1000);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        // The content hangs from the top edge of the view and is 3000 high against 1000, which
        // leaves 2000 units to scroll; the 100 used here stay well inside that range.
        var content = Rect("content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        scroll.Content = content;
        var button = ImageAt("item", content, 0, -300, 1080, 300).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Host.Step();

        Press(new(500, 850));
        MoveTo(new(500, 900));
        MoveTo(new(500, 950));
        Release();

        Assert.Equal(0, clicks);
        // The pointer travels from 850 to 950 in two moves, and the content must follow by the
        // full 100 without losing the first part.
        Assert.Equal(100f, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Each row holds a key, the state of the control and the events expected from one press.
    /// Escape is there as a key that does not submit.
    /// </summary>
    public static TheoryData<KeyCode, string, string> SubmitCases => new()
    {
        { KeyCode.Return, "shown", "down up click" },
        { KeyCode.Space, "shown", "down up click" },
        { KeyCode.Return, "covered", "" },
        { KeyCode.Return, "hidden", "" },
        { KeyCode.Return, "not a target", "" },
        { KeyCode.Escape, "shown", "" },
    };

    [Theory]
    [MemberData(nameof(SubmitCases))]
    public void SubmitKeysTapTheTargetATouchWouldReach(KeyCode key, string state, string expected)
    {
        var canvas = MakeCanvas();
        var image = ImageAt("control", canvas.Transform, 100, 100, 200, 100);
        var recorder = image.SceneObject.AddComponent<Recorder>();
        if (state != "not a target")
        {
            image.SceneObject.AddComponent<SubmitTarget>();
        }

        // The cover is a later sibling and so lies above the control. When active it takes the
        // hit, and a key press must then reach nothing, just as a touch would.
        var cover = ImageAt("cover", canvas.Transform, 0, 0, 1080, 1920);
        cover.SceneObject.SetActive(state == "covered");
        image.SceneObject.SetActive(state != "hidden");
        Host.Step();

        Host.Input.SetKey(key, true);
        Host.Step();
        Assert.Equal(expected, string.Join(' ', recorder.Events));

        // Holding the key taps once; the next press taps again.
        Host.Step();
        Host.Input.SetKey(key, false);
        // The step with the key up is needed for the next key down to count as a new press.
        Host.Step();
        Host.Input.SetKey(key, true);
        Host.Step();
        // Two presses of three events each make 6. The extra held frame must add none.
        Assert.Equal(expected.Length == 0 ? 0 : 6, recorder.Events.Count);
    }

    [Fact]
    public void TapReachesTheTopObjectAndLeavesTheMousePointerAlone()
    {
        var canvas = MakeCanvas();
        var back = ImageAt("back", canvas.Transform, 0, 0, 1080, 1920).SceneObject.AddComponent<Recorder>();
        var front = ImageAt("front", canvas.Transform, 400, 400, 200, 200).SceneObject.AddComponent<Recorder>();
        Host.Step();
        Press(new(100, 100));

        // The tap runs its whole sequence within this call, with no step. The mouse press on the
        // back image is still open and must neither end nor move to the front one.
        EventSystem.Current.Tap(new(500, 500));
        Assert.Equal(new[] { "down", "up", "click" }, front.Events);
        Assert.Equal(new[] { "down" }, back.Events);

        // The earlier press still completes as a click, which shows that the tap did not overwrite
        // the pointer's pressed object.
        Release();
        Assert.Equal(new[] { "down", "up", "click" }, back.Events);
    }
}
