/*
 * Shared by the joystick and runner movement, which read it as they move, and by the animator,
 * which reads the forward speed once.
 */
namespace Game.Gameplay;

/// <summary>The movement tunables of the player.</summary>
public sealed class PlayerMovementSettings : DataAsset
{
    public float forwardSpeed = 5f;
    public float sensitivity = 1f;
    public float speedMultiplier = 1f;
    /// <summary>
    /// Stick length that must be exceeded before the joystick player moves.
    /// </summary>
    public float movementThreshold = 0.1f;
    public float rotationLerp = 0.2f;
    public float rotateSpeed = 10f;
    /// <summary>
    /// X is the lower and Y the upper limit of the runner's x position; X above Y makes Math.Clamp
    /// throw.
    /// </summary>
    public Vector2 horizontalBounds = new(-4f, 4f);

    public float ForwardSpeed => forwardSpeed;

    public float Sensitivity => sensitivity;

    public float SpeedMultiplier => speedMultiplier;

    public float MovementThreshold => movementThreshold;

    public float RotationLerp
    {
        get => rotationLerp;
        set => rotationLerp = value;
    }

    public float RotateSpeed => rotateSpeed;

    public Vector2 HorizontalBounds
    {
        get => horizontalBounds;
        set => horizontalBounds = value;
    }
}
