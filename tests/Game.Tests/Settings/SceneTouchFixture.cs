namespace Game.Tests.Settings;

/// <summary>
/// The game scene driven as a finger drives it: controls are touched at the point where they are
/// drawn, through the scripted input source and the event system.
/// </summary>
public abstract class SceneTouchFixture : GameFixture
{
    protected void LoadMain(SettingsPanelVariant panel = SettingsPanelVariant.Framework, MovementVariant movement = MovementVariant.Joystick)
    {
        RunSettings.SettingsPanel = panel;
        RunSettings.Movement = movement;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        Host.RunFrames(3);
    }

    /// <summary>The scene object of that name under the canvas (active or not).</summary>
    protected static SceneObject Find(string path)
    {
        var canvas = MainScene.Last!.Canvas.Transform;
        var found = canvas.Find(path) ?? throw new InvalidOperationException("no " + path);
        return found.SceneObject;
    }

    protected static Rect ScreenRect(SceneObject go)
    {
        Canvas.ForceUpdateCanvases();
        return go.RectTransform!.GetScreenRect();
    }

    /// <summary>Touches the centre of the control as drawn and lifts the finger again.</summary>
    protected void Tap(SceneObject go) => TapAt(ScreenRect(go).Center);

    protected void Tap(Component c) => Tap(c.SceneObject);

    protected void TapAt(Vector2 screen)
    {
        Host.Input.PressPointer(screen);
        Host.Step();
        Host.Input.ReleasePointer();
        Host.Step();
    }

    /// <summary>Touches a horizontal slider at a fraction of its length.</summary>
    protected void TapSlider(Slider slider, float fraction)
    {
        var r = ScreenRect(slider.SceneObject);
        TapAt(new Vector2(r.X + (r.Width * fraction), r.Center.Y));
    }

    /// <summary>Touches the settings button and waits for the panel to pop in, as a person does.</summary>
    protected void OpenSettings()
    {
        Tap(Find("StatusSafeArea/StatusBar/SettingsButton"));
        Host.RunSeconds(KorvaneSettingsPanel.POP_IN_SECONDS + 0.05f);
    }
}
