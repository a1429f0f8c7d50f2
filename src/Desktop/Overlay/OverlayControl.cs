namespace Desktop.Overlay;

/// <summary>What a control of the overlay does when touched or chosen with the keyboard.</summary>
public enum OverlayControlKind
{
    /// <summary>A touch or Enter runs it ("fetch now", "keep").</summary>
    Button,

    /// <summary>A touch or Enter flips it.</summary>
    Toggle,

    /// <summary>Its − and + step it; a touch on the value, or a typed digit, starts typing a new one (Enter takes it).</summary>
    Number,

    /// <summary>A touch or Enter starts typing a new text (Enter takes it).</summary>
    Text,

    /// <summary>A touch or Enter chooses what the line names (an object of the scene tree).</summary>
    Select,
}

/// <summary>
/// A line of the overlay that does something: written by a section with <see cref="OverlayText.Field"/>
/// or <see cref="OverlayText.Button"/> each time it refreshes, found again by its
/// <see cref="Id"/> (so the keyboard's focus and a text being typed outlive the refresh).
/// </summary>
public sealed class OverlayControl(string id, OverlayControlKind kind)
{
    public string Id { get; } = id;

    public OverlayControlKind Kind { get; } = kind;

    /// <summary>Button, toggle, select: what a touch or Enter does.</summary>
    public Action? Activate { get; init; }

    /// <summary>Number: one step down (-1) or up (+1).</summary>
    public Action<int>? Step { get; init; }

    /// <summary>Number, text: takes a typed value; false when it is not one (the typing goes on).</summary>
    public Func<string, bool>? Commit { get; init; }

    /// <summary>The value as text, where typing a new one starts from.</summary>
    public string Value { get; init; } = string.Empty;

    public bool Types => Kind is OverlayControlKind.Number or OverlayControlKind.Text;
}
