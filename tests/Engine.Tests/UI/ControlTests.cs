/*
 * Builds small control trees by code, then drives them with simulated presses, drags and wheel
 * turns and checks values, events and screen rectangles. The two `Make` helpers set up the slider
 * and the scroll view; the toggle and button tests build their own. Each test steps the host once
 * before it first presses, scrolls or sets a value, so that the controls have been through a
 * frame. Expected numbers follow from the pixel sizes given at construction, with Y growing
 * upwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : UIFixture
{
    /// <summary>A slider whose track spans x 40..1040 at y 900..1000, with a fill and a handle.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight)
    {
        var canvas = MakeCanvas();
        var bg = ImageAt("slider", canvas.Transform, 40, 900, 1000, 100);
        var slider = bg.SceneObject.AddComponent<Slider>();
        // Both areas stretch over the whole track with no margin, so a value maps straight onto
        // the track's 1000 pixels. The fill has no size of its own, and the handle adds 40 pixels
        // of width.
        var fillArea = Rect("fill area", bg.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fill = Rect("fill", fillArea, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.SceneObject.AddComponent<Image>();
        var handleArea = Rect("handle area", bg.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Rect("handle", handleArea, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(40, 0));
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Direction = direction;
        return slider;
    }

    /// <summary>
    /// The track starts at 40 and is 1000 wide, so a press at 290 is a quarter along and 790 three
    /// quarters. Right to left mirrors this: the same points read 75 and 25.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 290f, 790f, 25f, 75f)]
    [InlineData(SliderDirection.RightToLeft, 290f, 790f, 75f, 25f)]
    public void SliderValueFollowsThePressAndTheDrag(SliderDirection direction, float pressX, float dragX, float afterPress, float afterDrag)
    {
        var slider = MakeSlider(direction);
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        Host.Step();

        Press(new(pressX, 950));
        Assert.Equal(afterPress, slider.Value);
        // The 3 extra pixels put this point at 543, which is 50.3 on the scale, so the
        // whole-number rule has something to round. The check over `seen` would catch a raw value
        // reported on the way.
        MoveTo(new((pressX + dragX) / 2f + 3f, 950));
        MoveTo(new(dragX, 950));
        Release();

        Assert.Equal(afterDrag, slider.Value);
        Assert.Equal(afterPress, seen[0]);
        Assert.Equal(afterDrag, seen[^1]);
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));

        // The fill reaches the value and the handle sits on it.
        var handle = slider.HandleRect!.GetScreenRect();
        // For right to left the share is turned round: value 25 still puts the handle at 40 + 750
        // = 790, under the pointer.
        float expectedHandleX = 40f + (1000f * (direction == SliderDirection.LeftToRight ? afterDrag : 100f - afterDrag) / 100f);
        Assert.Equal(expectedHandleX, handle.Center.X, 1);
    }

    [Fact]
    public void SliderDraggedPastItsEndStopsAtTheMaximumAndSettingTheSameValueIsSilent()
    {
        var slider = MakeSlider();
        int calls = 0;
        slider.OnValueChanged.AddListener(_ => calls++);
        Host.Step();

        Press(new(1000, 950));
        // 30 pixels beyond the track's right end at 1040, where the value must stop at 1.
        MoveTo(new(1070, 950));
        Release();
        Assert.Equal(1f, slider.Value);

        int before = calls;
        slider.Value = 1f;
        // 5 is limited to the maximum of 1, which is the value already held, so this assignment
        // raises no event either.
        slider.Value = 5f;
        Assert.Equal(before, calls);
        Assert.Equal(1040f, slider.FillRect!.GetScreenRect().XMax, 1);
    }

    /// <summary>A 1080 x 1000 view at the bottom of the screen over a 3000-tall content pinned to its top.</summary>
    private (ScrollRect Scroll, RectTransform Content) MakeScrollView()
    {
        var canvas = MakeCanvas();
        var view = ImageAt("view", canvas.Transform, 0, 0, 1080, 1000);
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Anchored to the view's top edge with its pivot at the top, so an anchored Y of 0 shows
        // the start of the content and a larger Y moves it up. The travel is 3000 - 1000 = 2000.
        var content = Rect("content", view.Transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Within the limits the content moves as far as the pointer, 600 for 600. Dragging 5000 stops
    /// at the travel of 2000, and dragging down from the top stays at 0.
    /// </summary>
    [Theory]
    [InlineData(600f, 600f)]
    [InlineData(5000f, 2000f)]
    [InlineData(-400f, 0f)]
    public void ScrollViewDragIsClampedToTheContent(float dragUp, float expectedOffset)
    {
        var (scroll, content) = MakeScrollView();
        Host.Step();

        Press(new(500, 200));
        MoveTo(new(500, 200 + (dragUp / 2f)));
        MoveTo(new(500, 200 + dragUp));
        Release();

        Assert.Equal(expectedOffset, content.AnchoredPosition.Y, 2);
        // The normalized position is 1 at the top and 0 at the bottom, so an offset of 600 gives 1
        // - 0.3 = 0.7.
        Assert.Equal(1f - (expectedOffset / 2000f), scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void MouseWheelScrollsTheViewUnderThePointerWithinItsLimits()
    {
        var (scroll, content) = MakeScrollView();
        scroll.ScrollSensitivity = 100f;
        Host.Input.PointerIsTouch = false;
        Host.Input.MovePointer(new(500, 500));
        Host.Step();

        Host.Input.SetScroll(new Vector2(0, -3));
        Host.Step();
        // The wheel is set back to zero before the next frame; the offset must be 3 x 100 = 300
        // after both frames, not 600.
        Host.Input.SetScroll(Vector2.Zero);
        Host.Step();
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);

        // Five notches back would be 500, more than the 300 scrolled so far, so the content stops
        // at 0.
        Host.Input.SetScroll(new Vector2(0, 5));
        Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ScrollbarFollowsTheViewAndMovesItBack()
    {
        var (scroll, content) = MakeScrollView();
        var track = ImageAt("bar", scroll.Transform, 1040, 0, 40, 1000);
        var handle = Rect("handle", track.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);

        // Keep the bar within [0.1, 0.9], as a limiter listening to the view would.
        scroll.OnValueChanged.AddListener(_ => bar.Value = Math.Clamp(bar.Value, 0.1f, 0.9f));
        Host.Step();
        Assert.Equal(1000f / 3000f, bar.Size, 3);

        bar.Value = 0.5f;
        // No frame is stepped in between: setting the bar moves the content at once, half of the
        // 2000 travel, and reports the new position.
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.5f, reported[^1].Y, 3);

        // The view's event makes the limiter write 0.9 to the bar while this assignment is still
        // being handled. That inner write must win and survive the next frame, leaving the content
        // at (1 - 0.9) x 2000 = 200.
        bar.Value = 1f;
        Host.Step();
        Assert.Equal(0.9f, bar.Value, 3);
        Assert.Equal(200f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsMarkOnlyWhenOn()
    {
        var canvas = MakeCanvas();
        var bg = ImageAt("toggle", canvas.Transform, 0, 0, 200, 200);
        var mark = ImageAt("mark", bg.Transform, 50, 50, 100, 100);
        var toggle = bg.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Host.Step();

        // This point lies inside the mark as well as the toggle's own image, so the click must
        // reach the toggle through its child. The toggle starts on, so the first click turns it
        // off.
        Press(new(100, 100));
        Release();
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        Press(new(100, 100));
        Release();
        Assert.Equal(new[] { false, true }, seen);
        Assert.True(mark.Enabled);
    }

    [Fact]
    public void DisabledButtonIsTintedAndCanvasGroupCanSwitchInteractionOff()
    {
        var canvas = MakeCanvas();
        var img = ImageAt("b", canvas.Transform, 0, 0, 200, 200);
        var button = img.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The group sits on the canvas, above the button, so its setting has to reach down the
        // hierarchy to stop the click.
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        Host.Step();

        Press(new(100, 100));
        Release();
        Assert.Equal(0, clicks);

        button.Interactable = false;
        // Read without another frame: switching the button off tints its image straight away.
        Assert.Equal(button.Colors.DisabledColor, img.TintColor);
    }
}
