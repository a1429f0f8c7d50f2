/*
 * Steers the runner with simulated pointer and key input and reads the outcome from the body's
 * velocity, the diff vector and the position. Tests that need a running level go through
 * StartRunner, which loads the main scene with the runner variant, taps Play and returns the
 * controller. The autoplay test picks the variant through RunSettings and lets AutoPlayer make the
 * input. Input set on Host is read by the frames stepped after it, so a change has to be followed
 * by a step before its effect is checked.
 */
using Game.Tests.Settings;

namespace Game.Tests.Runner;

using Game.Extensions;

/// <summary>The runner variant of the player's movement, steered by a finger on the screen.</summary>
public sealed class RunnerMovementTests : SceneTouchFixture
{
    private PlayerRunnerMovementController StartRunner()
    {
        LoadMain(movement: MovementVariant.Runner);
        Tap(MainScene.Last!.Play);
        return EngineObject.FindObjectOfType<PlayerRunnerMovementController>()!;
    }

    /// <summary>
    /// Screen pixels for one world unit. An orthographic camera shows twice its OrthographicSize
    /// from top to bottom, so a height of 1000 with a size of 5 gives 1000 / (2 * 5) = 100 pixels a
    /// unit.
    /// </summary>
    private static float PixelsPerUnit(PlayerRunnerMovementController runner) => Screen.Height / (2f * runner.ortho!.OrthographicSize);

    [Fact]
    public void TheSceneHasTheRunnerInsteadOfTheJoystick()
    {
        LoadMain(movement: MovementVariant.Runner);
        Assert.NotNull(EngineObject.FindObjectOfType<PlayerRunnerMovementController>());
        Assert.Null(EngineObject.FindObjectOfType<PlayerMovementController>(true));
        Assert.Null(ActionManager.ActiveJoystick);
        Assert.Null(EngineObject.FindObjectOfType<VirtualJoystick>());
    }

    [Fact]
    public void BeforeTheStartItStandsStill()
    {
        LoadMain(movement: MovementVariant.Runner);
        var start = Magazine.Instance!.Transform.Position;
        // Half a second after the tap is enough for full forward speed in the next test, so an
        // unchanged position here means the runner waits for the start.
        Host.RunSeconds(0.5f);
        Assert.Equal(start, Magazine.Instance!.Transform.Position);
    }

    [Fact]
    public void ItRunsForwardByItselfAndADragSteersItAtTheFingersSpeed()
    {
        var runner = StartRunner();
        Host.RunSeconds(0.5f);
        Assert.Equal(GameContent.RunnerMovementSettings.forwardSpeed, runner.body.Velocity.Z, 3);
        Assert.Equal(0f, runner.body.Velocity.X, 3);

        // A finger sliding right at 3 units a second.
        float x0 = runner.Transform.Position.X;
        var finger = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
        Host.Input.PressPointer(finger);
        Host.Step();
        // Turns 3 units a second into pixels a frame: with a frame of 1/60 s and 100 pixels a unit
        // it is 3 / 60 * 100 = 5 pixels.
        float perFrame = 3f * Host.FrameDelta * PixelsPerUnit(runner);
        for (int i = 0; i < 40; i++)
        {
            finger.X += perFrame;
            Host.Input.MovePointer(finger);
            Host.Step();
        }

        // The value diff settles at under a steady drag. A point that closes a fixed fraction of
        // its gap each frame trails the finger by travel / fraction: 0.05 units a frame at a
        // fraction of 0.25 leave a gap of 0.2, which the sensitivity then scales.
        float expected = 3f * Host.FrameDelta / PlayerRunnerMovementController.ChaseFraction * runner.movementSettings.Sensitivity;
        Assert.Equal(expected, runner.diff.X, 1);
        Assert.True(runner.body.Velocity.X > 0.8f * expected, $"steers right at {runner.body.Velocity.X}");
        Assert.True(runner.Transform.Position.X > x0 + 1f);

        // A finger at rest steers less and less; a lifted one not at all.
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
        }

        Assert.True(MathF.Abs(runner.diff.X) < 0.1f * expected, $"fades to {runner.diff.X}");
        Host.Input.ReleasePointer();
        Host.RunFrames(3);
        // Lifting the finger clears diff to exactly zero, where a resting finger just lets it
        // shrink; hence no tolerance here.
        Assert.Equal(Vector3.Zero, runner.diff);
        Assert.Equal(0f, runner.body.Velocity.X, 3);
    }

    [Fact]
    public void AFingerThatGoesDownOnTheSettingsButtonDoesNotSteer()
    {
        var runner = StartRunner();
        // The layout has to be current before the button's screen rectangle is read, or the press
        // could land beside the button.
        Canvas.ForceUpdateCanvases();
        var finger = Find("StatusSafeArea/StatusBar/SettingsButton").RectTransform!.GetScreenRect().Center;
        Host.Input.PressPointer(finger);
        Host.Step();
        for (int i = 0; i < 20; i++)
        {
            // Twenty moves of 20 pixels take the finger 400 pixels to the left. Where it went down
            // decides, so leaving the button must not start the steering.
            finger.X -= 20f;
            Host.Input.MovePointer(finger);
            Host.Step();
        }

        Assert.Equal(Vector3.Zero, runner.diff);
        Assert.Equal(0f, runner.body.Velocity.X, 3);
        Host.Input.ReleasePointer();
        Host.Step();
    }

    [Fact]
    public void ItStaysWithinTheBounds()
    {
        var runner = StartRunner();
        var finger = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.4f);
        Host.Input.PressPointer(finger);
        Host.Step();
        for (int i = 0; i < 60; i++)
        {
            // Sweeps from 20% of the width to 0.2 + 0.6 * 59 / 60, about 79%, which is enough to
            // press the runner against its right bound.
            finger.X = Screen.Width * (0.2f + (0.6f * i / 60f));
            Host.Input.MovePointer(finger);
            Host.Step();
        }

        float right = GameContent.RunnerMovementSettings.horizontalBounds.Y;
        Assert.Equal(right, runner.Transform.Position.X, 2);

        // Put far outside by hand: one frame must bring it back onto the left bound, so the limit
        // holds for the position itself and not just for steering. X of horizontalBounds is the
        // left limit, Y the right.
        runner.Transform.Position = new Vector3(-40f, 0f, runner.Transform.Position.Z);
        Host.Step();
        Assert.Equal(GameContent.RunnerMovementSettings.horizontalBounds.X, runner.Transform.Position.X, 3);
    }

    [Fact]
    public void TSwitchesTheFastModeAndTheScreenSaysWhenItIsOn()
    {
        var runner = StartRunner();
        var sign = Find("SafeArea/FastMode");
        float forward = GameContent.RunnerMovementSettings.forwardSpeed;
        Assert.False(sign.ActiveInHierarchy);
        Host.Input.SetKey(KeyCode.T, true);
        Host.Step();
        // The key is up again after one frame and the mode stays on, so a press toggles it and
        // holding is not needed. The second press below turns it off.
        Host.Input.SetKey(KeyCode.T, false);
        Host.RunFrames(3);
        Assert.True(runner.fastMode);
        Assert.Equal(forward * runner.fastModeSpeedMultiplier, runner.body.Velocity.Z, 3);
        Assert.True(sign.ActiveInHierarchy);
        Assert.Equal("FAST", sign.GetComponentInChildren<Text>()!.text);

        Host.Input.SetKey(KeyCode.T, true);
        Host.Step();
        Host.Input.SetKey(KeyCode.T, false);
        Host.RunFrames(3);
        Assert.False(runner.fastMode);
        Assert.Equal(forward, runner.body.Velocity.Z, 3);
        Assert.False(sign.ActiveInHierarchy);
    }

    [Fact]
    public void AfterTheLevelEndsItStops()
    {
        var runner = StartRunner();
        // The runner needs time to get going, otherwise a speed of zero after the fail would prove
        // nothing.
        Host.RunSeconds(0.3f);
        GameManager.Instance.GameFail!();
        Host.RunFrames(3);
        Assert.Equal(0f, runner.body.Velocity.Z, 3);
        Assert.Equal(0f, runner.body.Velocity.X, 3);
    }

    [Fact]
    public void TheAutoplayPlayerSteersTheRunnerThroughTheFirstLevel()
    {
        // Must be set before the scene loads, as the scene is built for one variant. No tap on
        // Play follows, because the bot starts the level itself.
        RunSettings.Movement = MovementVariant.Runner;
        var reports = new List<AttemptReport>();
        var bot = new AutoPlayer(Host.Input);
        bot.AttemptFinished += reports.Add;
        World.Current.Scenes.LoadSceneNow(KorvUtil.MAIN_SCENE);
        // Ends at the first report; the cap of 3600 frames makes a stuck bot fail the test instead
        // of running on for ever. BeforeFrame comes ahead of the step so that the frame sees the
        // bot's input.
        for (int i = 0; i < 60 * 60 && reports.Count == 0; i++)
        {
            bot.BeforeFrame();
            Host.Step();
        }

        bot.Flush();
        var r = Assert.Single(reports);
        Assert.Equal("win", r.Result);
        Assert.True(r.Collected >= 36, $"collected {r.Collected} of 40");
    }
}
