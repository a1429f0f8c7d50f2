namespace Game.Framework;

using Game.Core;

/// <summary>
/// A floating on-screen joystick: it appears where the finger goes down, its handle follows the
/// finger within the radius, and <see cref="Direction"/> has components in -1 to 1. Arrow keys and
/// WASD push the same joystick for desktop players. It installs itself in the hub when created.
/// The game hands it the press that starts the level (<see cref="TakeStartingPress"/>), so a finger
/// still down then steers from where it went down, without lifting first.
/// </summary>
public sealed class VirtualJoystick : Behaviour
{
    /// <summary>Radius of the handle's travel, in screen pixels of the reference 1080-wide screen.</summary>
    public float radius = 150f;

    /// <summary>The background and handle visuals (optional; shown while a finger steers).</summary>
    public RectTransform? background;
    public RectTransform? handle;

    [NonSerialized]
    private bool steering;

    [NonSerialized]
    private Vector2 origin;

    [NonSerialized]
    private Vector2 pointerDirection;

    [NonSerialized]
    private Vector2 keyDirection;

    public Vector2 Direction => keyDirection != Vector2.Zero ? keyDirection : pointerDirection;

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>Whether a finger is steering now.</summary>
    public bool IsSteering => steering;

    /// <summary>Where the finger went down, in screen pixels.</summary>
    public Vector2 Origin => origin;

    protected override void Awake() => ActionManager.ActiveJoystick = () => this;

    /// <summary>A finger still down steers from where it is now, as if it had just gone down.</summary>
    public void TakeStartingPress()
    {
        if (this && IsActiveAndEnabled && !steering && Input.GetMouseButton(0))
        {
            steering = true;
            origin = Input.MousePosition;
            ShowVisuals(true);
        }
    }

    /// <summary>Holds the stick at a direction, as a finger would (tests).</summary>
    public void SetDirectionForTests(Vector2 direction) => pointerDirection = direction;

    protected override void OnDisable()
    {
        steering = false;
        pointerDirection = Vector2.Zero;
        keyDirection = Vector2.Zero;
        ShowVisuals(false);
    }

    protected override void Update()
    {
        keyDirection = ReadKeys();
        float r = radius * (Screen.Width / 1080f);
        if (Input.GetMouseButtonDown(0) && !Engine.UI.EventSystem.Current.IsPointerOverUI())
        {
            steering = true;
            origin = Input.MousePosition;
            ShowVisuals(true);
        }

        if (steering && Input.GetMouseButton(0))
        {
            var offset = Input.MousePosition - origin;
            if (offset.Length() > r)
            {
                offset = Vector2.Normalize(offset) * r;
            }

            pointerDirection = r > 0 ? offset / r : Vector2.Zero;
            PlaceVisuals(offset);
        }
        else if (steering)
        {
            steering = false;
            pointerDirection = Vector2.Zero;
            ShowVisuals(false);
        }
    }

    private static Vector2 ReadKeys()
    {
        float x = 0f, y = 0f;
        if (Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow))
        {
            x -= 1f;
        }

        if (Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow))
        {
            x += 1f;
        }

        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow))
        {
            y -= 1f;
        }

        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow))
        {
            y += 1f;
        }

        var v = new Vector2(x, y);
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    private void ShowVisuals(bool show)
    {
        if (background)
        {
            background!.SceneObject.SetActive(show);
        }
    }

    private void PlaceVisuals(Vector2 offset)
    {
        if (!background)
        {
            return;
        }

        // Screen pixels to canvas units: the canvas is scaled from a 1080-wide reference.
        float toCanvas = 1080f / Screen.Width;
        background!.AnchoredPosition = origin * toCanvas;
        if (handle)
        {
            handle!.AnchoredPosition = offset * toCanvas;
        }
    }
}
