using System.Diagnostics.CodeAnalysis;
using Engine.Physics;
using Engine.Routines;

namespace Engine;

/// <summary>
/// A component with callbacks. The engine calls a callback only on types that override it.
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the object first becomes active in a scene (at once for an object made active).</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c>: whenever the component starts / stops being enabled in an active hierarchy.</item>
/// <item><c>Start</c>: once, before the component's first FixedUpdate, Update or LateUpdate.</item>
/// <item><c>FixedUpdate</c>: every fixed step (0.02 s of game time; none while the time scale is 0).</item>
/// <item><c>Update</c>, then <c>LateUpdate</c>: every frame, with timed routines and tweens between them.</item>
/// <item><c>OnTriggerEnter/Stay/Exit</c>: after each physics step, for trigger contacts of this object's colliders.</item>
/// <item><c>OnCollisionEnter/Exit</c>: solid contacts of a rigid body with another collider.</item>
/// <item><c>OnApplicationFocus</c>, <c>OnApplicationPause</c>, <c>OnApplicationQuit</c>: host events.</item>
/// <item><c>OnDestroy</c>: when the object or the component is destroyed (only if it had awoken).</item>
/// </list>
/// </summary>
// The engine finds the callbacks a type overrides by reflection (Lifecycle/CallbackMasks), once per type.
[DynamicallyAccessedMembers(Kept)]
public abstract class Behaviour : Component
{
    internal new const DynamicallyAccessedMemberTypes Kept =
        Component.Kept | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;

    /// <summary>Enabled components receive callbacks while their object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Sets the flag without callbacks (used while copying templates, before activation).</summary>
    internal bool EnabledSilently
    {
        set => _enabled = value;
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Registered { get; set; }

    internal int RoutineCount { get; set; }

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void FixedUpdate() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    protected virtual void OnApplicationFocus(bool hasFocus) { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);

    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);

    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);

    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);

    internal void CallApplicationFocus(bool focus) => OnApplicationFocus(focus);

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallApplicationQuit() => OnApplicationQuit();

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first wait, and stops
    /// when the object is deactivated or destroyed. Starting on an inactive object logs a warning and
    /// returns an empty handle.
    /// </summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => World.Current.Routines.Start(routine, this);

    public void StopRoutine(RoutineHandle handle) => World.Current.Routines.Stop(handle);

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component's object is deactivated or destroyed first.</summary>
    public RoutineHandle InvokeAfter(float seconds, Action action) => TimedCall.After(seconds, action, this);
}
