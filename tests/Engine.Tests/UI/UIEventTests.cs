/*
 * Checks event listeners: the order they run in, changes made while an event is being raised, and
 * what happens to them when a UI template is copied. The first test uses a bare event; the other
 * two build a template, instantiate it and trigger the copy's button, once directly and once
 * through the pointer.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventTests : UIFixture
{
    private sealed class Counter : Behaviour
    {
        public int Count;

        public void Hit() => Count++;
    }

    [Fact]
    public void ListenersRunInOrderAndChangesDuringAnInvokeApplyToTheNextOne()
    {
        var ev = new UIEvent<int>();
        var log = new List<string>();
        // Declared before it is assigned because the lambda refers to itself: removal needs the
        // same delegate that was added.
        Action<int>? second = null;
        ev.AddListener(v => log.Add("a" + v));
        second = v =>
        {
            log.Add("b" + v);
            ev.RemoveListener(second!);
        };
        ev.AddListener(second);
        ev.AddListener(_ => throw new InvalidOperationException("listener failure"));
        ev.AddListener(v => log.Add("c" + v));

        ev.Invoke(1);
        ev.Invoke(2);

        // The second listener removes itself during the first call, yet c1 still follows, so the
        // running pass is not disturbed. The exception is logged and does not stop the listener
        // after it either.
        Assert.Equal(new[] { "a1", "b1", "c1", "a2", "c2" }, log);
        Assert.True(Debug.RecentContains("listener failure"));
    }

    [Fact]
    public void ButtonCopiedFromATemplateCallsTheCopyOfItsListenerTarget()
    {
        var template = SceneObject.CreateUITemplate("popup");
        var button = SceneObject.CreateUI("ok", template.Transform).AddComponent<Button>();
        var counter = template.AddComponent<Counter>();
        // The listener's target is a component inside the template, so copying has to redirect it
        // to the matching component of the copy.
        button.OnClick.AddListener(counter.Hit);

        var canvas = MakeCanvas();
        var copy = EngineObject.Instantiate(template, canvas.Transform, false);
        copy.Transform.Find("ok")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(0, counter.Count);
        // The template keeps its own listener, so it can be copied again.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void CanvasCopiedFromATemplateIsLaidOutAndTakesThePointer()
    {
        var template = SceneObject.CreateUITemplate("hud");
        template.AddComponent<Canvas>();
        template.AddComponent<CanvasScaler>();
        var rt = Box("coin", template.Transform, new(1, 1), new(1, 1), new(-20, -20), new(100, 100));
        var button = rt.SceneObject.AddComponent<Image>().SceneObject.AddComponent<Button>();
        int clicks = 0;
        // This lambda's target is no part of the template, so a click on the copy still raises the
        // same local counter.
        button.OnClick.AddListener(() => clicks++);

        var hud = EngineObject.Instantiate(template);
        var coin = hud.Transform.Find("coin")!.SceneObject;
        Host.Step();

        // The scaler's default settings must give scale 1 here: 1080 - 20 - 100 = 960 and 1920 -
        // 20 - 100 = 1800.
        AssertRect(new Rect(960, 1800, 100, 100), coin.RectTransform!.GetScreenRect());
        Press(new Vector2(1000, 1850));
        Release();
        Assert.Equal(1, clicks);
    }
}
