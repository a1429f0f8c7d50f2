/// <summary>Hides the on-screen joystick when the gun phase begins.</summary>
public sealed class JoystickActivation : Behaviour
{
    protected override void Start() => ActionManager.OnGunPhase += () => SceneObject.SetActive(false);
}
