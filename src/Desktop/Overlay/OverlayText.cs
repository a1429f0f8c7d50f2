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

/// <summary>One line of the overlay: text in a tone, or the frame-time graph; a control when it does something.</summary>
public readonly record struct OverlayLine(string Text, OverlayTone Tone, bool IsGraph = false, OverlayControl? Control = null);

/// <summary>What sections write into: lines of text, controls, and at most one frame-time graph.</summary>
public sealed class OverlayText
{
    /// <summary>The caret shown after a text being typed.</summary>
    public const string Caret = "_";

    private readonly List<OverlayLine> _lines = new();

    public IReadOnlyList<OverlayLine> Lines => _lines;

    /// <summary>The control being typed into and its text so far (set by the overlay before the sections write).</summary>
    public (string Id, string Typed)? Typing { get; set; }

    public void Line(string text, OverlayTone tone = OverlayTone.Normal) => _lines.Add(new OverlayLine(text, tone));

    /// <summary>
    /// A "label  value" line that is a control; while it is typed into, the text typed so far
    /// (after <paramref name="typedAfter"/>, such as the key's name) stands for the value.
    /// </summary>
    public void Field(string label, string value, OverlayTone tone, OverlayControl control, string typedAfter = "")
    {
        ArgumentNullException.ThrowIfNull(control);
        if (Typing is { } typing && typing.Id == control.Id)
        {
            value = typedAfter + typing.Typed + Caret;
            tone = OverlayTone.Good;
        }

        _lines.Add(new OverlayLine(string.Concat(label, "\t", value), tone, false, control));
    }

    /// <summary>A line that is a button (or chooses what it names).</summary>
    public void Button(string text, OverlayControl control, OverlayTone tone = OverlayTone.Good)
        => _lines.Add(new OverlayLine(text, tone, false, control ?? throw new ArgumentNullException(nameof(control))));

    /// <summary>Places the frame-time graph here (drawn from the overlay's own ring of recent frames).</summary>
    public void Graph() => _lines.Add(new OverlayLine(string.Empty, OverlayTone.Normal, true));

    public void Clear() => _lines.Clear();
}
