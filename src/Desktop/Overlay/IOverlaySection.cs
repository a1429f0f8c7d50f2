namespace Desktop.Overlay;

/// <summary>
/// One section of the developer overlay: a title and the lines it writes each time the overlay
/// refreshes (a few times a second, only while the overlay is open). A section reads what its
/// system exposes and keeps no copy of that system's state. Sections are listed once, in
/// <see cref="OverlaySections.CreateDefault"/>.
/// </summary>
public interface IOverlaySection
{
    string Title { get; }

    /// <summary>True for a section that takes a page of its own (the scene tree).</summary>
    bool OwnPage => false;

    void Write(OverlayText text);
}
