using System.Numerics;
using System.Text;
using Desktop.Rendering;
using Engine;
using Engine.InputSystem;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Desktop.Overlay;

/// <summary>
/// The developer overlay of the window: the services, the game, the last events, the frame time,
/// the remote values and the scene tree, over the game. The window calls
/// <see cref="BeforeFrame"/> and <see cref="AfterFrame"/> around every frame (so the event list and
/// the frame graph are complete when the overlay opens); the renderer calls <see cref="Draw"/> at
/// the end of its 2D pass. The sections' text is written again a few times a second, and only while
/// open. As the engine's input filter it sees each frame's input before the game: a press that
/// lands on one of its controls, and the keys while one has the keyboard's focus (Tab), are its own
/// and never reach the game; every other touch goes to the game as if the overlay were not there
/// (on the scene tree's page it also picks the object under it).
/// </summary>
public sealed class DevOverlay : IDisposable, IInputFilter
{
    /// <summary>Seconds between two refreshes of the text (the graph is drawn every frame).</summary>
    public const double RefreshSeconds = 0.2;

    private readonly List<IOverlaySection> _sections;
    private readonly List<OverlayText> _texts = new();
    private readonly List<(string Title, IReadOnlyList<OverlayLine> Lines)> _written = new();
    private readonly OverlayPainter _painter = new();
    private readonly HashSet<KeyCode> _keysBefore = new();
    private readonly List<KeyCode> _pressed = new();
    private readonly List<bool> _ownPage = new();
    private long _lastRefresh;
    private (float W, float H, float Top, float Scale) _laidOutFor;
    private bool _pointerBefore;
    private bool _pointerClaimed;
    private StringBuilder? _typed;

    public DevOverlay(List<IOverlaySection>? sections = null)
    {
        _sections = sections ?? OverlaySections.CreateDefault(Frames, Lifecycle);
    }

    /// <summary>False where the overlay only shows (a replay in the window: the game hears only the recording).</summary>
    public bool TakesInput { get; set; } = true;

    /// <summary>The control with the keyboard's focus (null: none; Tab gives it).</summary>
    public string? Focus { get; private set; }

    /// <summary>The text being typed into the focused control (null: nothing is typed).</summary>
    public string? Typed => _typed?.ToString();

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
        _ownPage.Clear();
        for (int i = 0; i < _sections.Count; i++)
        {
            if (_texts.Count <= i)
            {
                _texts.Add(new OverlayText());
            }

            var text = _texts[i];
            text.Clear();
            text.Typing = Focus is { } focus && _typed is { } typed ? (focus, typed.ToString()) : null;
            _ownPage.Add(_sections[i].OwnPage);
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
        Layout = OverlayLayout.Build(_written, screenWidth, screenHeight, topInset, outputScale, Page, _ownPage, Focus, Screen.SafeArea.Y);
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

    /// <summary>True when the section is on the page shown (the overlay open and laid out).</summary>
    public bool Shows(IOverlaySection section) => Visible && Layout is { } layout && layout.SectionsShown.Contains(_sections.IndexOf(section));

    /// <summary>The engine's input filter: takes the presses on the overlay's controls and, while a control has the focus, the keys.</summary>
    public void Filter(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        bool down = state.MouseButtons[0];
        bool wentDown = down && !_pointerBefore;
        _pointerBefore = down;
        _pressed.Clear();
        foreach (var key in state.KeysHeld)
        {
            if (!_keysBefore.Contains(key))
            {
                _pressed.Add(key);
            }
        }

        _keysBefore.Clear();
        _keysBefore.UnionWith(state.KeysHeld);
        if (!Visible || !TakesInput || Layout is not { } layout)
        {
            _pointerClaimed = false;
            return;
        }

        if (_pointerClaimed)
        {
            _pointerClaimed = down;
        }
        else if (wentDown)
        {
            var at = new Vector2(state.MousePosition.X, Screen.Height - state.MousePosition.Y);
            if (layout.ControlAt(at.X, at.Y, out int part) is { Control: { } control })
            {
                _pointerClaimed = true;
                Touch(control, part);
            }
            else if (!layout.Panel.Contains(at))
            {
                foreach (var section in _sections)
                {
                    if (section is SceneTreeSection tree && Shows(section))
                    {
                        tree.Pick(state.MousePosition);
                        _lastRefresh = 0;
                    }
                }
            }
        }

        if (_pointerClaimed)
        {
            state.MouseButtons[0] = false;
            state.Fingers.Remove(0);
        }

        Keys(state, layout);
    }

    private void Touch(OverlayControl control, int part)
    {
        Focus = control.Id;
        _lastRefresh = 0;
        if (control.Kind == OverlayControlKind.Number && part != 0)
        {
            _typed = null;
            control.Step?.Invoke(part);
        }
        else if (control.Types)
        {
            _typed = new StringBuilder();
        }
        else
        {
            _typed = null;
            control.Activate?.Invoke();
        }
    }

    // While a control has the focus every key but the function keys is the overlay's.
    private void Keys(InputState state, OverlayLayout layout)
    {
        // Most frames press nothing: the focused control is looked up in place, the list made only for Tab.
        var focused = Focus is null ? null : FocusedIn(layout);
        if (Focus is not null && focused is null)
        {
            // Its line has gone (another page, another selection).
            Focus = null;
            _typed = null;
        }

        bool hadFocus = Focus is not null;
        bool shift = state.KeysHeld.Contains(KeyCode.LeftShift) || state.KeysHeld.Contains(KeyCode.RightShift);
        List<OverlayControl>? controls = null;
        foreach (var key in _pressed)
        {
            if (key == KeyCode.Tab && (controls ??= layout.Controls.Select(static l => l.Control!).ToList()).Count > 0)
            {
                int at = focused is null ? (shift ? 0 : -1) : controls.IndexOf(focused);
                focused = controls[(((at + (shift ? -1 : 1)) % controls.Count) + controls.Count) % controls.Count];
                Focus = focused.Id;
                _typed = null;
                _lastRefresh = 0;
            }
            else if (focused is not null)
            {
                Key(focused, key, shift);
            }
        }

        if (hadFocus || Focus is not null || _pressed.Contains(KeyCode.Tab))
        {
            state.KeysHeld.RemoveWhere(static k => k is not (>= KeyCode.F1 and <= KeyCode.F12));
        }
    }

    private OverlayControl? FocusedIn(OverlayLayout layout)
    {
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Control is { } control && control.Id == Focus)
            {
                return control;
            }
        }

        return null;
    }

    private void Key(OverlayControl control, KeyCode key, bool shift)
    {
        _lastRefresh = 0;
        char? typed = Character(key, shift);
        if (_typed is { } buffer)
        {
            switch (key)
            {
                case KeyCode.Return:
                    if (control.Commit?.Invoke(buffer.ToString()) != false)
                    {
                        _typed = null;
                    }

                    break;
                case KeyCode.Escape:
                    _typed = null;
                    break;
                case KeyCode.Backspace when buffer.Length > 0:
                    buffer.Length--;
                    break;
                default:
                    if (typed is char c && Accepts(control, buffer, c))
                    {
                        buffer.Append(c);
                    }

                    break;
            }

            return;
        }

        switch (key)
        {
            case KeyCode.Escape:
                Focus = null;
                break;
            case KeyCode.Return or KeyCode.Space when control.Types:
                _typed = new StringBuilder();
                break;
            case KeyCode.Return or KeyCode.Space:
                control.Activate?.Invoke();
                break;
            case KeyCode.LeftArrow or KeyCode.Minus when control.Kind == OverlayControlKind.Number:
                control.Step?.Invoke(-1);
                break;
            case KeyCode.RightArrow or KeyCode.Equals when control.Kind == OverlayControlKind.Number:
                control.Step?.Invoke(1);
                break;
            default:
                // Typing a digit (or a letter, for a text) starts a new value with it.
                if (control.Types && typed is char c && c != '-' && Accepts(control, new StringBuilder(), c))
                {
                    _typed = new StringBuilder().Append(c);
                }

                break;
        }
    }

    private static bool Accepts(OverlayControl control, StringBuilder buffer, char c) => control.Kind == OverlayControlKind.Text
        || char.IsAsciiDigit(c) || (c == '.' && !buffer.ToString().Contains('.', StringComparison.Ordinal)) || (c == '-' && buffer.Length == 0);

    private static char? Character(KeyCode key, bool shift) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => (char)((shift ? 'A' : 'a') + (key - KeyCode.A)),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => (char)('0' + (key - KeyCode.Alpha0)),
        KeyCode.Period => '.',
        KeyCode.Minus => shift ? '_' : '-',
        KeyCode.Space => ' ',
        _ => null,
    };

    public void Dispose()
    {
        if (ReferenceEquals(Input.Filter, this))
        {
            Input.Filter = null;
        }

        _painter.Dispose();
    }
}
