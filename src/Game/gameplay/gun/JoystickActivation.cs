namespace Game.Gameplay;

using Game.Core;
using Game.Framework;

/// <summary>
/// The on-screen joystick's part in the level: the press on the play control that starts the level
/// is its first steering touch, and it hides when the gun phase begins.
/// </summary>
public sealed class JoystickActivation : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<VirtualJoystick>() is { } joystick)
        {
            GameManager.Instance.GameStart += joystick.TakeStartingPress;
        }

        ActionManager.OnGunPhase += () => SceneObject.SetActive(false);
    }
}
