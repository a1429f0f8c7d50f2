using System.Diagnostics;
using Engine.InputSystem;

namespace Engine.Hosting;

/// <summary>
/// Runs the game loop without a window: a fixed frame time, scripted input, no rendering, as fast
/// as the machine allows. Tests and the command-line autoplay use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameDelta = 1f / 60f, ScriptedInputSource? input = null)
    {
        FrameDelta = frameDelta;
        Input = input ?? new ScriptedInputSource();
        Engine.Input.Source = Input;
    }

    public GameLoop Loop { get; } = new();

    public float FrameDelta { get; set; }

    public ScriptedInputSource Input { get; }

    public int FramesRun { get; private set; }

    public void Step() => Step(FrameDelta);

    public void Step(float realDelta)
    {
        Loop.Tick(realDelta);
        FramesRun++;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames for at least this much real (frame) time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Runs frames until the condition holds (checked before each frame); false if <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>Wall-clock seconds spent in <see cref="Step()"/> calls (for speed figures).</summary>
    public static double Measure(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalSeconds;
    }
}
