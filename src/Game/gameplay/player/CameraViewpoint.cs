namespace Game.Gameplay;

/// <summary>
/// The lens of a camera point: the camera that moves to this point turns to this field of view too,
/// in the same 0.3 s as its rotation. The gun's point frames the gun and the far boss in one view.
/// </summary>
public sealed class CameraViewpoint : Behaviour
{
    public float fieldOfView = 60f;
}
