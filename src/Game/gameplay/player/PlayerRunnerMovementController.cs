using Engine.Physics;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>
/// The runner variant of the player's movement: the player runs forward by itself and a drag steers
/// it sideways. The sideways speed follows how far the finger is ahead of a point that chases it
/// (10 % of the way each frame), so a finger at rest steers nothing. T switches a fast mode. The
/// press on the play control that starts the level steers from where it went down.
/// </summary>
public sealed class PlayerRunnerMovementController : Behaviour
{
    public const float ChaseFraction = 0.1f;

    public PlayerMovementSettings movementSettings = null!;
    public Camera? ortho;
    public Vector3 diff;
    public Vector3 firstPos;
    public Vector3 mousePos;
    public RigidBody body = null!;
    public GameManager? gameManager;
    public Touch touch;
    public bool fastMode;
    public float fastModeSpeedMultiplier = 3f;

    [NonSerialized]
    private bool touchOnInterface;

    protected override void Awake() => body = GetComponent<RigidBody>()!;

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        ortho = ObjectManager.Instance?.OrthoCamera;
        gameManager.GameStart += TakeStartingPress;
    }

    // The play control took the touch's start, before the level ran; the drag goes on from there.
    private void TakeStartingPress()
    {
        if (this && Input.TouchCount > 0)
        {
            touchOnInterface = false;
            firstPos = mousePos = WorldPoint(Input.GetTouch(0).Position);
            diff = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        var bounds = movementSettings.HorizontalBounds;
        var p = Transform.Position;
        float x = Math.Clamp(p.X, bounds.X, bounds.Y);
        if (x != p.X)
        {
            Transform.Position = new Vector3(x, p.Y, p.Z);
        }

        if (gameManager is null || !gameManager.ExecuteGame)
        {
            return;
        }

        firstPos += (mousePos - firstPos) * ChaseFraction;
        if (Input.TouchCount > 0)
        {
            touch = Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    // A finger that goes down on a control (the settings button, an open panel) works
                    // the control and does not steer.
                    touchOnInterface = Engine.UI.EventSystem.Current.IsPointerOverUI();
                    firstPos = mousePos = WorldPoint(touch.Position);
                    break;
                case TouchPhase.Moved or TouchPhase.Stationary when touchOnInterface:
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    mousePos = WorldPoint(touch.Position);
                    diff = (mousePos - firstPos) * movementSettings.Sensitivity;
                    break;
                default:
                    diff = Vector3.Zero;
                    break;
            }
        }

        if (Input.GetKeyDown(KeyCode.T))
        {
            fastMode = !fastMode;
        }
    }

    protected override void FixedUpdate()
    {
        if (gameManager is null)
        {
            return;
        }

        var v = body.Velocity;
        if (!gameManager.ExecuteGame)
        {
            body.Velocity = new Vector3(0f, v.Y, 0f);
            return;
        }

        float forward = movementSettings.ForwardSpeed * (fastMode ? fastModeSpeedMultiplier : 1f);
        body.Velocity = new Vector3(diff.X, v.Y, forward);
    }

    private Vector3 WorldPoint(Vector2 screen) => ortho ? ortho!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f)) : new Vector3(screen.X, screen.Y, 0f);
}
