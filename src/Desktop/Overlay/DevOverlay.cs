using Desktop.Rendering;
using Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Overlay;

/// <summary>
/// The developer overlay of the window: the services, the game, the last events and the frame
/// time, over the game, without taking its touches. The window calls <see cref="BeforeFrame"/>
/// and <see cref="AfterFrame"/> around every frame (so the event list and the frame graph are
/// complete when the overlay opens); the renderer calls <see cref="Draw"/> at the end of its 2D
/// pass. The sections' text is written again a few times a second, and only while open.
/// </summary>
public sealed class DevOverlay : IDisposable
{
    /// <summary>Seconds between two refreshes of the text (the graph is drawn every frame).</summary>
    public const double RefreshSeconds = 0.2;

    private readonly List<IOverlaySection> _sections;
    private readonly List<OverlayText> _texts = new();
    private readonly List<(string Title, IReadOnlyList<OverlayLine> Lines)> _written = new();
    private readonly OverlayPainter _painter = new();
    private long _lastRefresh;
    private (float W, float H, float Top, float Scale) _laidOutFor;

    public DevOverlay(List<IOverlaySection>? sections = null)
    {
        _sections = sections ?? OverlaySections.CreateDefault(Frames, Lifecycle);
    }

    public bool Visible { get; set; }

    /// <summary>The page asked for (wrapped into range by the layout; see <see cref="OverlayLayout.PageCount"/>).</summary>
    public int Page { get; private set; }

    public FrameTimes Frames { get; } = new();

    public LifecycleFeed Lifecycle { get; } = new();

    /// <summary>The sections, top to bottom (add to it to show more).</summary>
    public IList<IOverlaySection> Sections => _sections;

    /// <summary>The last layout (null until the overlay has been laid out once).</summary>
    public OverlayLayout? Layout { get; private set; }

    /// <summary>Frames the overlay has been drawn in.</summary>
    public long FramesDrawn { get; private set; }

    public void Toggle()
    {
        Visible = !Visible;
        _lastRefresh = 0;
        Debug.Log(Visible ? "Developer overlay open (F3 closes it)." : "Developer overlay closed.");
    }

    /// <summary>Shows the next page when the sections take more than one (F4); back to the first after the last.</summary>
    public void NextPage()
    {
        if (!Visible)
        {
            return;
        }

        int pages = Layout?.PageCount ?? 1;
        Page = pages <= 1 ? 0 : (Page + 1) % pages;
        _lastRefresh = 0;
    }

    public void BeforeFrame() => Lifecycle.Watch();

    public void AfterFrame(double updateMs, double renderMs, double frameMs) => Frames.Add(updateMs, renderMs, frameMs);

    /// <summary>Writes every section and lays them out for a screen (device pixels) shown at an output scale.</summary>
    public OverlayLayout Refresh(float screenWidth, float screenHeight, float topInset, float outputScale)
    {
        _written.Clear();
        for (int i = 0; i < _sections.Count; i++)
        {
            if (_texts.Count <= i)
            {
                _texts.Add(new OverlayText());
            }

            var text = _texts[i];
            text.Clear();
            try
            {
                _sections[i].Write(text);
            }
            catch (Exception e)
            {
                // One broken section must not take the others down.
                text.Clear();
                text.Line($"({e.GetType().Name}: {e.Message})", OverlayTone.Bad);
            }

            _written.Add((_sections[i].Title, text.Lines));
        }

        _lastRefresh = Stopwatch.GetTimestamp();
        _laidOutFor = (screenWidth, screenHeight, topInset, outputScale);
        Layout = OverlayLayout.Build(_written, screenWidth, screenHeight, topInset, outputScale, Page);
        Page = Layout.Page;
        return Layout;
    }

    /// <summary>The renderer's overlay hook: refreshes when due, then paints.</summary>
    public void Draw(RaylibRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!Visible)
        {
            return;
        }

        float scale = Math.Clamp(renderer.OutputScale, 0.1f, 1f);
        var key = ((float)Screen.Width, (float)Screen.Height, Screen.Height - Screen.SafeArea.YMax, scale);
        if (Layout is null || key != _laidOutFor || Stopwatch.GetElapsedTime(_lastRefresh).TotalSeconds >= RefreshSeconds)
        {
            Refresh(key.Item1, key.Item2, key.Item3, key.scale);
        }

        _painter.Paint(Layout!, Frames, scale * Math.Clamp(renderer.Supersampling, 1, 4));
        FramesDrawn++;
    }

    public void Dispose() => _painter.Dispose();
}
