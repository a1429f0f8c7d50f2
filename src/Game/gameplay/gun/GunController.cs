using Engine.Rendering;

namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>In the gun phase, holding the pointer fires the stack at the enemy.</summary>
public sealed class GunController : Singleton<GunController>
{
    public Transform camPoint = null!;
    public AmmoStackController ammoStackController = null!;
    public Gun gun = null!;
    public bool isHolding;
    public bool isOnGunPhase;

    protected override void Start() => ActionManager.OnGunPhase += () => isOnGunPhase = true;

    protected override void Update()
    {
        if (!isOnGunPhase)
        {
            return;
        }

        // The primary pointer holds fire; on a desktop the Space key does the same. A press on a
        // control of the interface (the settings button, an open panel) is not a pull of the trigger.
        bool down = (Input.GetMouseButtonDown(0) && !Engine.UI.EventSystem.Current.IsPointerOverUI()) || Input.GetKeyDown(KeyCode.Space);
        bool up = Input.GetMouseButtonUp(0) || Input.GetKeyUp(KeyCode.Space);
        if (down && !isHolding)
        {
            isHolding = true;
            gun.StartShooting();
        }
        else if (up && isHolding && !Input.GetMouseButton(0) && !Input.GetKey(KeyCode.Space))
        {
            isHolding = false;
            gun.StopShooting();
        }
    }

    public Transform GetGunCamPoint() => camPoint;

    public AmmoStackController GetAmmoStackController() => ammoStackController;

    public void StartShooting() => gun.StartShooting();

    public void StopShooting() => gun.StopShooting();
}
