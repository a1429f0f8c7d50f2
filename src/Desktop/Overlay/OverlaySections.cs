namespace Desktop.Overlay;

/// <summary>
/// The overlay's sections, top to bottom, listed in one place. A new section is a class that
/// implements <see cref="IOverlaySection"/> and one more entry in this list.
/// </summary>
public static class OverlaySections
{
    public static List<IOverlaySection> CreateDefault(FrameTimes frames, LifecycleFeed lifecycle) =>
    [
        new AdsSection(),
        new PacingSection(),
        new ConnectivitySection(),
        new GameSection(),
        new EventsSection(lifecycle),
        new FrameSection(frames),

        // Last: the values are fixed once the scene has read them, so they may go on a later page.
        new RemoteSection(),

        // A page of its own.
        new SceneTreeSection(),
    ];
}
