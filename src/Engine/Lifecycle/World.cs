/*
 * Holds the state of one running game and drives its objects through awake, enable, start,
 * per-frame calls, disable and destroy. Activation and enabling changes end in EnableBehaviour or
 * DisableBehaviour, which keep the callback lists in step with the Registered flag. The Run and
 * Send methods then walk those lists. Destroy only queues an object, and FlushDestroys later takes
 * it apart through DestroyImmediate. User callbacks can re-enter nearly all of this, so flags are
 * set before the calls and walks use copies or live indexes. Nothing here locks, so it has to stay
 * on one thread.
 */
using Engine.Lifecycle;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;

namespace Engine;

/// <summary>Frame phases at which engine systems (physics, tweens, renderers) are called.</summary>
public enum FramePhase
{
    /// <summary>Inside each fixed step, after the FixedUpdate callbacks.</summary>
    FixedStep,

    /// <summary>After Update and the timed routines of the frame.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate, before rendering.</summary>
    AfterLateUpdate,

    /// <summary>At the end of the frame, before deferred destroys.</summary>
    EndOfFrame,
}

/// <summary>A per-world engine service that wants to be called at some frame phases.</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order { get; }

    /// <summary>
    /// Called for each phase, so an implementation picks out the ones it wants. An exception is
    /// logged by RunPhase and the next system still runs.
    /// </summary>
    void OnPhase(FramePhase phase);
}

/// <summary>
/// Everything that lives in one running game: the scenes, the clock, the timed routines, the
/// callback lists and the engine systems. Tests call <see cref="Reset"/> to start from nothing.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly BehaviourList _fixedUpdate = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _lateUpdate = new();
    /// <summary>
    /// Shared by focus, pause and quit, which is why each Send method checks the mask again.
    /// </summary>
    private readonly List<Behaviour> _hostEventListeners = new();
    /// <summary>
    /// StartQueued on the behaviour guards against a second waiting entry.
    /// </summary>
    private readonly List<Behaviour> _pendingStarts = new();
    /// <summary>
    /// DestroyPending on the object keeps it from being queued twice.
    /// </summary>
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly Dictionary<Type, object> _systems = new();
    /// <summary>
    /// The subset of _systems that implements IWorldSystem, kept sorted by Order.
    /// </summary>
    private readonly List<IWorldSystem> _phaseSystems = new();

    /// <summary>
    /// The new world is not yet in _current while this runs, so the scheduler and the scene manager
    /// must use the world they are handed, not Current.
    /// </summary>
    private World()
    {
        Clock = new Clock();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManagerCore(this);
    }

    /// <summary>The running world; created on first use.</summary>
    public static World Current => _current ??= new World();

    /// <summary>The running world, or null before the first use (lets hot paths compare without creating one).</summary>
    internal static World? CurrentOrNull => _current;

    /// <summary>Drops the current world and everything in it and starts an empty one.</summary>
    public static World Reset()
    {
        // Objects of the old world count as destroyed, so stale static references read as null.
        _current?.ForgetAllObjects();
        // This state is held outside the world instance, so replacing the world would not clear
        // it.
        Rendering.Camera.ClearAll();
        RectTransform.ForgetMarks();

        // A quit asked of the old world does not end the new one (in-process runs of the program).
        Application.ResetQuit();
        _current = new World();
        return _current;
    }

    /// <summary>
    /// Sets flags only: no OnDisable or OnDestroy runs. Inactive objects are covered too, since the
    /// recursion does not look at the active state.
    /// </summary>
    private void ForgetAllObjects()
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                Forget(root);
            }
        }

        static void Forget(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                c.IsDestroyed = true;
            }

            o.IsDestroyed = true;
            foreach (var child in o.Transform.ChildList)
            {
                Forget(child.SceneObject);
            }
        }
    }

    public Clock Clock { get; }

    public RoutineScheduler Routines { get; }

    public SceneManagerCore Scenes { get; }

    /// <summary>The per-world instance of an engine system, created on first use.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        // Stored only after construction, so a constructor of T must not ask for T itself: it
        // would not be found and would be constructed again without end.
        var created = new T();
        _systems[typeof(T)] = created;
        if (created is IWorldSystem ws)
        {
            _phaseSystems.Add(ws);
            // List.Sort is not stable, so systems with equal Order have no guaranteed order
            // between them.
            _phaseSystems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }

        return created;
    }

    /// <summary>The system if it was ever created in this world, else null.</summary>
    public T? TryGetSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void RunPhase(FramePhase phase)
    {
        // Walked by index because a system may create another one during its call, and a foreach
        // would throw on the changed list.
        for (int i = 0; i < _phaseSystems.Count; i++)
        {
            try
            {
                _phaseSystems[i].OnPhase(phase);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Confines a failure to one behaviour: the exception is logged and the caller's loop goes on.
    /// </summary>
    internal static void SafeCall(Action<Behaviour> call, Behaviour b)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- activation -------------------------------------------------------------------------

    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        // A root depends on its scene being loaded, a child on its parent's effective state. A
        // child with ActiveSelf true under an inactive parent therefore gets false.
        bool shouldBeActive = obj.ActiveSelf && !obj.IsDestroyed && (parent is null
            ? obj.Scene is { IsLoaded: true }
            : parent.SceneObject.ActiveInHierarchy);
        SetActiveInHierarchy(obj, shouldBeActive);
    }

    /// <summary>
    /// Applies the state to the object's components first, then to its children, recursively.
    /// </summary>
    private void SetActiveInHierarchy(SceneObject obj, bool active)
    {
        // Only a change touches the components, but the children are visited either way, so a
        // child whose state differs is still brought into line.
        if (obj.ActiveInHierarchy != active)
        {
            // Set before the callbacks, because ActivateComponent reads it after Awake and a
            // nested call compares against it.
            obj.ActiveInHierarchy = active;

            // Callbacks may add or remove components and children: walk a copy (a reused list, so a
            // pooled object going in and out of play allocates nothing).
            var comps = Snapshots<Component>.Of(obj.Components);
            try
            {
                foreach (var c in comps)
                {
                    if (active)
                    {
                        // An earlier callback switched the object off again. That nested call has
                        // already handled the components and children, so the rest must not be
                        // activated; the finally block still returns the copy.
                        if (!obj.ActiveInHierarchy)
                        {
                            return;
                        }

                        ActivateComponent(c);
                    }
                    else
                    {
                        DeactivateComponent(c);
                    }
                }
            }
            finally
            {
                Snapshots<Component>.Return(comps);
            }
        }

        var children = Snapshots<Transform>.Of(obj.Transform.ChildList);
        try
        {
            foreach (var child in children)
            {
                // A callback may have moved the child elsewhere, and then its state no longer
                // follows from this object.
                if (child.Parent == obj.Transform)
                {
                    var so = child.SceneObject;
                    // The child's own switch still counts: with active true and ActiveSelf false
                    // it is set inactive, and so is everything below it.
                    SetActiveInHierarchy(so, active && so.ActiveSelf && !so.IsDestroyed);
                }
            }
        }
        finally
        {
            Snapshots<Transform>.Return(children);
        }
    }

    internal void ActivateComponent(Component c)
    {
        // The walk uses a copy, so a component destroyed by an earlier callback can still turn up
        // here.
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the callback, so that a re-entrant call cannot run Awake twice. Awake
            // runs even for a disabled behaviour, as Enabled is checked only further down.
            c.Awoken = true;
            c.EngineAwake();
            if (c is Behaviour awaking)
            {
                try
                {
                    awaking.CallAwake();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }

            // Awake may have destroyed the component or deactivated its object, in which case it
            // must not go live.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        // Reached on each activation, not just the first, and paired with the false call in
        // DeactivateComponent.
        c.EngineSetLive(true);
        if (c is Behaviour b && b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    private void DeactivateComponent(Component c)
    {
        // A component that never awoke was never made live, so there is nothing to undo.
        if (!c.Awoken || c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            // Routines end when the object is deactivated. Clearing Enabled alone goes through
            // RefreshEnabled, which makes no such call.
            Routines.StopAll(b);
            // A behaviour that was already disabled gets no second OnDisable.
            if (b.Registered)
            {
                DisableBehaviour(b);
            }
        }

        c.EngineSetLive(false);
    }

    /// <summary>
    /// Brings the registration into line with Enabled.
    /// </summary>
    internal void RefreshEnabled(Behaviour b)
    {
        // Nothing to do on an inactive object: ActivateComponent reads Enabled when the object
        // becomes active.
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (!b.Awoken)
        {
            // The first activation is still due; it runs Awake and then enables the behaviour if
            // Enabled is set.
            ActivateComponent(b);
            return;
        }

        // Acts only where Enabled and Registered disagree, so a repeated call with the same value
        // raises no callback.
        if (b.Enabled && !b.Registered)
        {
            EnableBehaviour(b);
        }
        else if (!b.Enabled && b.Registered)
        {
            DisableBehaviour(b);
        }
    }

    private void EnableBehaviour(Behaviour b)
    {
        // Set before OnEnable, so that a behaviour disabling itself there is seen as registered
        // and is taken out again.
        b.Registered = true;
        var mask = CallbackMasks.For(b);
        if ((mask & CallbackMask.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(b);
        }

        if ((mask & CallbackMask.Update) != 0)
        {
            _update.Add(b);
        }

        if ((mask & CallbackMask.LateUpdate) != 0)
        {
            _lateUpdate.Add(b);
        }

        // A mask of 130 (Update 2 and Quit 128) enters _update and this list. Triggers and
        // Collisions have no list here.
        if ((mask & (CallbackMask.Focus | CallbackMask.Pause | CallbackMask.Quit)) != 0)
        {
            _hostEventListeners.Add(b);
        }

        // Start runs once in a behaviour's life. One that is disabled and enabled again before its
        // Start keeps its single queue entry.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStarts.Add(b);
        }

        try
        {
            b.CallOnEnable();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void DisableBehaviour(Behaviour b)
    {
        // Cleared first, so that a Send method walking its copy skips this behaviour. An entry in
        // _pendingStarts stays and is filtered out when the starts run.
        b.Registered = false;
        _fixedUpdate.Remove(b);
        _update.Remove(b);
        _lateUpdate.Remove(b);
        _hostEventListeners.Remove(b);
        try
        {
            b.CallOnDisable();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- per-frame dispatch ------------------------------------------------------------------

    internal void RunPendingStarts()
    {
        // Count is read again on each turn, so behaviours enabled by a Start get their own Start
        // in this same call.
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var b = _pendingStarts[i];
            // Cleared even when the entry is skipped, so the next EnableBehaviour can queue the
            // behaviour again.
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not tried again.
            b.Started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        _pendingStarts.Clear();
    }

    /// <summary>
    /// These take the behaviour as an argument and capture nothing, so the per-frame walks need no
    /// closure.
    /// </summary>
    private static readonly Action<Behaviour> FixedUpdateCall = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> UpdateCall = static b => b.CallUpdate();
    private static readonly Action<Behaviour> LateUpdateCall = static b => b.CallLateUpdate();

    internal void RunFixedUpdate() => _fixedUpdate.ForEach(FixedUpdateCall);

    internal void RunUpdate() => _update.ForEach(UpdateCall);

    internal void RunLateUpdate() => _lateUpdate.ForEach(LateUpdateCall);

    /// <summary>Raised when the host sends a focus change, before the behaviours hear it (recordings keep it).</summary>
    public event Action<bool>? FocusSent;

    /// <summary>Tells every listening behaviour that the application gained or lost focus.</summary>
    public void SendFocus(bool hasFocus)
    {
        FocusSent?.Invoke(hasFocus);
        // Callbacks may enable, disable or destroy behaviours, which changes the list, so a copy
        // is walked. Behaviours enabled meanwhile are not told.
        foreach (var b in _hostEventListeners.ToArray())
        {
            // An earlier callback may have unregistered this one, and the list also holds
            // behaviours that only want pause or quit.
            if (b.Registered && (CallbackMasks.For(b) & CallbackMask.Focus) != 0)
            {
                SafeCall(x => x.CallApplicationFocus(hasFocus), b);
            }
        }
    }

    public void SendPause(bool paused)
    {
        foreach (var b in _hostEventListeners.ToArray())
        {
            if (b.Registered && (CallbackMasks.For(b) & CallbackMask.Pause) != 0)
            {
                SafeCall(x => x.CallApplicationPause(paused), b);
            }
        }
    }

    /// <summary>
    /// Only delivers the callback; it destroys nothing and does not stop the world.
    /// </summary>
    public void SendQuit()
    {
        foreach (var b in _hostEventListeners.ToArray())
        {
            if (b.Registered && (CallbackMasks.For(b) & CallbackMask.Quit) != 0)
            {
                SafeCall(x => x.CallApplicationQuit(), b);
            }
        }
    }

    // ---- destruction -------------------------------------------------------------------------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        // Zero and negative delays take the queue below. A delayed request does not set
        // DestroyPending, so a plain Destroy can still overtake it; the timed call then finds
        // IsDestroyed set and returns.
        if (delay > 0f)
        {
            DestroyLater(obj, delay);
            return;
        }

        if (obj.DestroyPending)
        {
            return;
        }

        // The object stays usable until FlushDestroys, because IsDestroyed is not set yet.
        obj.DestroyPending = true;
        _pendingDestroys.Add(obj);
    }

    // Apart, so that the closure is made only for a delayed destroy, not for every destroy.
    private void DestroyLater(EngineObject obj, float delay) => TimedCall.After(delay, () => Destroy(obj, 0f), null);

    internal void FlushDestroys()
    {
        // The live Count also picks up objects queued by OnDestroy callbacks during the flush. An
        // entry already destroyed along with its parent is ignored by DestroyImmediate.
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            DestroyImmediate(_pendingDestroys[i]);
        }

        _pendingDestroys.Clear();
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        switch (obj)
        {
            // A transform cannot go alone, so destroying it takes the whole object. It has to be
            // matched before Component, which it also is.
            case Transform t:
                DestroySceneObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            case SceneObject so:
                DestroySceneObject(so);
                break;
            // Other engine objects have no place in the hierarchy to leave, so the flag is enough.
            default:
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>
    /// Children go first, then components, then the object leaves its parent or scene. For a root R
    /// with child C, the OnDestroy calls of C come before those of R.
    /// </summary>
    private void DestroySceneObject(SceneObject so)
    {
        if (so.IsDestroyed)
        {
            return;
        }

        // Each destroyed child removes itself from ChildList, so the live list cannot be
        // enumerated.
        var children = Snapshots<Transform>.Of(so.Transform.ChildList);
        try
        {
            foreach (var child in children)
            {
                DestroySceneObject(child.SceneObject);
            }
        }
        finally
        {
            Snapshots<Transform>.Return(children);
        }

        var comps = Snapshots<Component>.Of(so.Components);
        try
        {
            foreach (var c in comps)
            {
                // The transform is still needed below to find the parent, and is flagged at the
                // end.
                if (c is not Transform)
                {
                    // No detaching, as the whole object is going away.
                    DestroyComponent(c, detach: false);
                }
            }
        }
        finally
        {
            Snapshots<Component>.Return(comps);
        }

        var parent = so.Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(so.Transform);
        }
        else
        {
            so.Scene?.RemoveRoot(so);
        }

        so.ActiveInHierarchy = false;
        so.Transform.IsDestroyed = true;
        so.IsDestroyed = true;
    }

    private void DestroyComponent(Component c, bool detach)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Read before the callbacks, which may change the active state and so hide that the
        // component was live.
        bool wasLive = c.Awoken && c.SceneObject.ActiveInHierarchy;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            // OnDisable therefore comes before OnDestroy, and only for a behaviour that is
            // registered.
            if (b.Registered)
            {
                DisableBehaviour(b);
            }

            // A behaviour that never had its Awake gets no OnDestroy either.
            if (b.Awoken)
            {
                try
                {
                    b.CallOnDestroy();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }

        if (wasLive)
        {
            c.EngineSetLive(false);
        }

        // Runs for components that never awoke too, unlike the live switch above.
        c.EngineDestroy();
        c.IsDestroyed = true;
        if (detach)
        {
            c.SceneObject.RemoveComponentInstance(c);
        }
    }

    internal void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.IsDestroyed)
        {
            return;
        }

        // The whole tree moves: passing a child or one of its components keeps its root and all
        // siblings as well.
        var root = so.Transform.Root.SceneObject;
        // Template roots stay where they are.
        if (root.IsTemplateRoot)
        {
            return;
        }

        Scenes.MoveToPersistent(root);
    }

    // ---- lookups -----------------------------------------------------------------------------

    // The two scenes and their roots walked by index: finding one object allocates nothing (the replay's state check looks for the boss every second).
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class =>
        FindObjectOfType<T>(Scenes.ActiveScene, includeInactive) ?? FindObjectOfType<T>(Scenes.PersistentScene, includeInactive);

    private static T? FindObjectOfType<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns an empty list, not null, when nothing matches.
    /// </summary>
    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    // The two scenes and their roots walked by index, into the caller's list.
    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        // Matches in the active scene come before those in the persistent one. Nothing here clears
        // results first.
        CollectIn(Scenes.ActiveScene, results, includeInactive);
        CollectIn(Scenes.PersistentScene, results, includeInactive);
    }

    private static void CollectIn<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            // The same list goes to each root, so this relies on the call adding to it and not
            // emptying it.
            roots[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Depth first in root and child order, returning the first match or null. The comparison is
    /// ordinal and case-sensitive.
    /// </summary>
    internal SceneObject? FindSceneObject(string name)
    {
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                var hit = FindIn(root, name);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return null;

        static SceneObject? FindIn(SceneObject o, string name)
        {
            // An inactive object hides everything below it: with A active, B inactive under A and
            // C under B, looking for C gives null.
            if (!o.ActiveInHierarchy)
            {
                return null;
            }

            if (o.Name == name)
            {
                return o;
            }

            foreach (var c in o.Transform.ChildList)
            {
                var hit = FindIn(c.SceneObject, name);
                if (hit is not null)
                {
                    return hit;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Results come parent before child, in scene and root order; the list is empty when no active
    /// object has the tag.
    /// </summary>
    internal List<SceneObject> FindSceneObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in Scenes.LoadedScenes())
        {
            foreach (var root in scene.Roots)
            {
                Collect(root);
            }
        }

        return list;

        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            // A match does not end the descent, so tagged objects below a tagged one are listed
            // too.
            if (o.Tag == tag)
            {
                list.Add(o);
            }

            foreach (var c in o.Transform.ChildList)
            {
                Collect(c.SceneObject);
            }
        }
    }
}
