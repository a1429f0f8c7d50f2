using Engine.Scenes;
using Engine.Tweening;

namespace Game.Framework;

using Game.Extensions;

/// <summary>
/// Copies of object templates that play makes and drops (rings with their slots, coins), kept
/// for the whole run, across scene loads, so that steady play makes no new objects. A copy is
/// either idle (inactive, on a shelf that survives scene loads) or handed out. A copy still handed
/// out when its scene is taken down comes back to the shelf before the scene's objects are
/// destroyed, and one destroyed while out is forgotten. A copy handed out again is in the state a
/// fresh copy is in: placed as <c>Instantiate</c> places one, its tweens killed, and (for its
/// components that implement <see cref="IPooledObject"/>) told when it is made, taken and given back,
/// to clear what play left on it. One pool per world.
/// </summary>
public sealed class CopyPool
{
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, string> _copyNames = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _out = new();
    private readonly List<SceneObject> _leaving = new();
    private readonly Action<Scene> _onUnloading;
    private SceneObject? _shelf;

    public CopyPool()
    {
        _onUnloading = TakeBackFrom;
        World.Current.Scenes.SceneUnloading += _onUnloading;
    }

    /// <summary>The running world's pool.</summary>
    public static CopyPool Instance => GameServices.Get<CopyPool>();

    /// <summary>Copies made so far of <paramref name="template"/>, idle or handed out.</summary>
    public int Made(SceneObject template)
    {
        int made = 0;
        foreach (var pair in _templateOf)
        {
            if (ReferenceEquals(pair.Value, template) && pair.Key)
            {
                made++;
            }
        }

        return made;
    }

    /// <summary>Idle copies of <paramref name="template"/>.</summary>
    public int Idle(SceneObject template) => _idle.TryGetValue(template, out var idle) ? idle.Count : 0;

    /// <summary>Whether <paramref name="copy"/> came from this pool and is handed out.</summary>
    public bool IsOut(SceneObject copy) => _out.Contains(copy);

    /// <summary>A copy of <paramref name="template"/> placed at a world position and rotation under <paramref name="parent"/>.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var copy = TakeIdle(template);
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template, position, rotation, parent);
            Register(copy, template);
            return copy;
        }

        Place(copy, template, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        HandOut(copy);
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/> at the template's own local placement.</summary>
    public SceneObject Take(SceneObject template, Transform? parent)
    {
        var copy = TakeIdle(template);
        if (copy is null)
        {
            copy = EngineObject.Instantiate(template, parent);
            Register(copy, template);
            return copy;
        }

        Place(copy, template, parent);
        HandOut(copy);
        return copy;
    }

    /// <summary>
    /// Makes idle copies of <paramref name="template"/> until <paramref name="count"/> exist (idle or
    /// handed out), so that play does not have to make them; for set-up, when a scene loads.
    /// </summary>
    public void Prewarm(SceneObject template, int count)
    {
        for (int made = Made(template); made < count; made++)
        {
            MakeIdle(template);
        }
    }

    /// <summary>Makes one more idle copy of <paramref name="template"/> and returns it, for set-up that the copy itself cannot do.</summary>
    public SceneObject MakeIdle(SceneObject template)
    {
        var copy = EngineObject.Instantiate(template, Shelf().Transform);
        _templateOf[copy] = template;
        MakeRoom(template);
        TellMade(copy);
        Park(copy, template);
        return copy;
    }

    /// <summary>
    /// Puts a handed-out copy back on the shelf: its pooled components clear what play left on it,
    /// its tweens are killed, and it goes inactive. An object that is not one of the pool's copies
    /// is destroyed, as it would have been without the pool; a copy already idle stays as it is.
    /// </summary>
    public void Give(SceneObject copy)
    {
        if (!copy)
        {
            return;
        }

        if (!_templateOf.TryGetValue(copy, out var template))
        {
            EngineObject.Destroy(copy);
            return;
        }

        // Given back twice: it is on the shelf already.
        if (!_out.Remove(copy))
        {
            return;
        }

        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPooledObject pooled)
            {
                pooled.OnObjectReturnToPool();
            }
        }

        Tweens.KillInHierarchy(copy);
        Park(copy, template);
    }

    private SceneObject? TakeIdle(SceneObject template)
    {
        if (!_idle.TryGetValue(template, out var idle))
        {
            return null;
        }

        // A copy destroyed on the shelf (a test resetting the world's objects) is dropped.
        while (idle.Count > 0)
        {
            var copy = idle.Pop();
            if (copy)
            {
                return copy;
            }

            _templateOf.Remove(copy);
        }

        return null;
    }

    private void Register(SceneObject copy, SceneObject template)
    {
        _templateOf[copy] = template;
        MakeRoom(template);
        _out.Add(copy);
        TellMade(copy);
        TellTaken(copy);
    }

    private void HandOut(SceneObject copy)
    {
        _out.Add(copy);
        copy.SetActive(true);
        TellTaken(copy);
    }

    // As Instantiate leaves a copy: the template's local placement under the parent, its own name, not yet active.
    private void Place(SceneObject copy, SceneObject template, Transform? parent)
    {
        var t = copy.Transform;
        t.SetParent(parent, false);
        var from = template.Transform;
        t.LocalPosition = from.LocalPosition;
        t.LocalRotation = from.LocalRotation;
        t.LocalScale = from.LocalScale;
        copy.Layer = template.Layer;
        if (!_copyNames.TryGetValue(template, out var name))
        {
            name = template.Name + "(Clone)";
            _copyNames[template] = name;
        }

        copy.Name = name;
    }

    private void Park(SceneObject copy, SceneObject template)
    {
        copy.SetActive(false);
        copy.Transform.SetParent(Shelf().Transform, false);
        if (!_idle.TryGetValue(template, out var idle))
        {
            idle = new Stack<SceneObject>();
            _idle[template] = idle;
        }

        idle.Push(copy);
    }

    // Every copy may be idle, or out, at once: the lists that hold them grow as copies are made, not
    // when they come and go.
    private void MakeRoom(SceneObject template)
    {
        int copies = _templateOf.Count;
        Shelf().Transform.EnsureChildCapacity(copies);
        _out.EnsureCapacity(copies);
        _leaving.EnsureCapacity(copies);
        if (!_idle.TryGetValue(template, out var idle))
        {
            idle = new Stack<SceneObject>();
            _idle[template] = idle;
        }

        idle.EnsureCapacity(copies);
    }

    private SceneObject Shelf()
    {
        if (_shelf)
        {
            return _shelf!;
        }

        _shelf = new SceneObject("CopyPool") { HideInHierarchy = true };
        _shelf.SetActive(false);
        EngineObject.DontDestroyOnLoad(_shelf);
        return _shelf;
    }

    // Before the scene's objects go: what is still out in it comes back (what went with an object
    // destroyed earlier is forgotten). Which copies are in the scene is settled first: giving one
    // back can carry another along (a ring riding on its carrier).
    private void TakeBackFrom(Scene scene)
    {
        _leaving.Clear();
        for (int i = _out.Count - 1; i >= 0; i--)
        {
            var copy = _out[i];
            if (!copy)
            {
                _out.RemoveAt(i);
                _templateOf.Remove(copy);
            }
            else if (copy.Transform.Root.SceneObject.Scene == scene)
            {
                _leaving.Add(copy);
            }
        }

        foreach (var copy in _leaving)
        {
            Give(copy);
        }

        _leaving.Clear();
    }

    private static void TellMade(SceneObject copy)
    {
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPooledObject pooled)
            {
                pooled.OnObjectInstantiate();
            }
        }
    }

    private static void TellTaken(SceneObject copy)
    {
        var comps = copy.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IPooledObject pooled)
            {
                pooled.OnObjectGetFromPool();
            }
        }
    }
}
