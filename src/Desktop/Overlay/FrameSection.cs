using System.Globalization;

namespace Desktop.Overlay;

/// <summary>Frame time over the last frames: the means in a line, and a graph of update and render per frame.</summary>
public sealed class FrameSection : IOverlaySection
{
    private readonly FrameTimes _frames;

    public FrameSection(FrameTimes frames) => _frames = frames;

    public string Title => "Frame time";

    public void Write(OverlayText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var (update, render, frame) = _frames.Mean();
        text.Line(string.Create(CultureInfo.InvariantCulture,
            $"frame {frame:0.0} ms ({(frame > 0 ? 1000f / frame : 0):0} fps) · update {update:0.00} ms · render {render:0.00} ms"));
        text.Graph();
    }
}
