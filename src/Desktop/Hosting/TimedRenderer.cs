using System.Diagnostics;
using Engine.Hosting;

namespace Desktop.Hosting;

/// <summary>Wraps the renderer to tell how much of a frame went into drawing.</summary>
public sealed class TimedRenderer(IRenderer inner) : IRenderer
{
    public IRenderer Inner { get; } = inner;

    /// <summary>Milliseconds the last <see cref="Render"/> took.</summary>
    public double LastMs { get; private set; }

    public void Render()
    {
        long start = Stopwatch.GetTimestamp();
        Inner.Render();
        LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
