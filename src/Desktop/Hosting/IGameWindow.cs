using Engine.Hosting;

namespace Desktop.Hosting;

/// <summary>The window side of a run, as the runner needs it: open, frames, screenshots.</summary>
public interface IGameWindow : IDisposable
{
    /// <summary>Opens the window; false with one sentence saying why when it cannot.</summary>
    bool TryOpen(int width, int height, string title, out string? failure);

    /// <summary>True once the player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Runs one frame of the loop with the real time since the last one, draws and shows it; saves it first when asked.</summary>
    void RunFrame(GameLoop loop, string? screenshotPath);

    /// <summary>Milliseconds the last frame spent in the game loop, drawing included.</summary>
    double LastTickMs { get; }

    /// <summary>Milliseconds of <see cref="LastTickMs"/> that went into drawing.</summary>
    double LastRenderMs { get; }
}
