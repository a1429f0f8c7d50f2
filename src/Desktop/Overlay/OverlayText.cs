namespace Desktop.Overlay;

/// <summary>How a line of the overlay is coloured.</summary>
public enum OverlayTone
{
    Normal,
    Dim,
    Good,
    Warn,
    Bad,
    Title,
}

/// <summary>One line of the overlay: text in a tone, or the frame-time graph.</summary>
public readonly record struct OverlayLine(string Text, OverlayTone Tone, bool IsGraph = false);

/// <summary>What sections write into: lines of text, and at most one frame-time graph.</summary>
public sealed class OverlayText
{
    private readonly List<OverlayLine> _lines = new();

    public IReadOnlyList<OverlayLine> Lines => _lines;

    public void Line(string text, OverlayTone tone = OverlayTone.Normal) => _lines.Add(new OverlayLine(text, tone));

    /// <summary>Places the frame-time graph here (drawn from the overlay's own ring of recent frames).</summary>
    public void Graph() => _lines.Add(new OverlayLine(string.Empty, OverlayTone.Normal, true));

    public void Clear() => _lines.Clear();
}
