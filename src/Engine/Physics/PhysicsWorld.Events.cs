/*
 * Turns the pair results of one step into enter, stay and exit callbacks on behaviours.
 * DetectTriggers gathers the current trigger overlaps and the solid pairs marked as touched,
 * BuildEvents compares them with the previous step and queues the differences, and Dispatch
 * delivers the queue to both sides. They depend on that order, and CollectTouches must have marked
 * the solid pairs before detection. Pairs are identified by collider slots, so the comparison does
 * not depend on the order in which a step lists its pairs or the two colliders in them.
 */
using System.Numerics;
using Engine.Lifecycle;

namespace Engine.Physics;

/// <summary>Trigger overlaps and solid contacts compared with the previous step, and their callbacks.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Solid contacts have no stay kind, so a lasting one is silent between its enter and its exit.
    /// </summary>
    private enum EventKind : byte
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    private struct PairInfo
    {
        public Vector3 Point;

        /// <summary>From the lower-slot collider towards the higher-slot one.</summary>
        public Vector3 Normal;

        /// <summary>Velocity of the higher-slot side relative to the lower-slot side.</summary>
        public Vector3 RelativeVelocity;
    }

    /// <summary>
    /// Holds the colliders themselves rather than the slot key, so a callback that unregisters a
    /// collider does not change whom the queued events name.
    /// </summary>
    private struct PhysicsEvent
    {
        public EventKind Kind;

        /// <summary>The collider with the lower slot.</summary>
        public Collider A;
        public Collider B;
        public PairInfo Info;
    }

    private HashSet<long> _triggers = new();
    private HashSet<long> _previousTriggers = new();
    /// <summary>
    /// The order lists hold the same keys as their hash containers, in the order found. Events are
    /// built by walking the lists, which keeps callback order independent of hash enumeration; the
    /// containers only answer membership and lookup.
    /// </summary>
    private List<long> _triggerOrder = new();
    private List<long> _previousTriggerOrder = new();
    private Dictionary<long, PairInfo> _collisions = new();
    private Dictionary<long, PairInfo> _previousCollisions = new();
    private List<long> _collisionOrder = new();
    private List<long> _previousCollisionOrder = new();
    private readonly List<PhysicsEvent> _events = new();

    /// <summary>
    /// Packs the lower slot into the high 32 bits and the higher into the low 32, so either
    /// argument order gives one key: slots 7 and 3 both yield (3 &lt;&lt; 32) | 7 = 12884901895.
    /// AddEvent unpacks this layout.
    /// </summary>
    private static long SlotKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DetectTriggers()
    {
        // After the swap in BuildEvents these containers still hold the keys of an older step, so
        // they must be emptied before filling.
        _triggers.Clear();
        _triggerOrder.Clear();
        for (int k = 0; k < _triggerPairs.Count; k++)
        {
            var (ia, ib) = _triggerPairs[k];
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            if (NarrowPhase.Overlaps(CurrentShape(pa), CurrentShape(pb)))
            {
                long key = SlotKey(pa.Slot, pb.Slot);
                if (_triggers.Add(key))
                {
                    _triggerOrder.Add(key);
                }
            }
        }

        _collisions.Clear();
        _collisionOrder.Clear();
        for (int k = 0; k < _solidPairs.Count; k++)
        {
            ref var touch = ref _touch[k];
            if (!touch.Touched)
            {
                continue;
            }

            var (ia, ib) = _solidPairs[k];
            ref var pa = ref _proxies[ia];
            ref var pb = ref _proxies[ib];
            // The solver's normal and relative velocity run from the pair's first collider to its
            // second. Both are negated when the first has the higher slot: for slots 9 and 4, a
            // normal of (0, 1, 0) is stored as (0, -1, 0), pointing from 4 to 9.
            bool aLower = pa.Slot < pb.Slot;
            var info = new PairInfo
            {
                Point = touch.Point,
                Normal = aLower ? touch.Normal : -touch.Normal,
                RelativeVelocity = aLower ? touch.RelativeVelocity : -touch.RelativeVelocity,
            };
            long key = SlotKey(pa.Slot, pb.Slot);
            if (_collisions.TryAdd(key, info))
            {
                _collisionOrder.Add(key);
            }
        }
    }

    /// <summary>
    /// Queues exits before stays and enters, so an object passing from one trigger to another hears
    /// of the leaving first. The closing swap makes this step's results the next step's baseline
    /// and reuses the containers; run it once per detection, or the comparison works on swapped
    /// data.
    /// </summary>
    private void BuildEvents()
    {
        _events.Clear();
        for (int i = 0; i < _previousTriggerOrder.Count; i++)
        {
            long key = _previousTriggerOrder[i];
            if (!_triggers.Contains(key))
            {
                AddEvent(EventKind.TriggerExit, key, default);
            }
        }

        for (int i = 0; i < _previousCollisionOrder.Count; i++)
        {
            long key = _previousCollisionOrder[i];
            if (!_collisions.ContainsKey(key))
            {
                // An ended contact has no current data, so the exit carries the point, normal and
                // velocity recorded in the previous step.
                AddEvent(EventKind.CollisionExit, key, _previousCollisions[key]);
            }
        }

        for (int i = 0; i < _triggerOrder.Count; i++)
        {
            long key = _triggerOrder[i];
            AddEvent(_previousTriggers.Contains(key) ? EventKind.TriggerStay : EventKind.TriggerEnter, key, default);
        }

        for (int i = 0; i < _collisionOrder.Count; i++)
        {
            long key = _collisionOrder[i];
            if (!_previousCollisions.ContainsKey(key))
            {
                AddEvent(EventKind.CollisionEnter, key, _collisions[key]);
            }
        }

        (_previousTriggers, _triggers) = (_triggers, _previousTriggers);
        (_previousTriggerOrder, _triggerOrder) = (_triggerOrder, _previousTriggerOrder);
        (_previousCollisions, _collisions) = (_collisions, _previousCollisions);
        (_previousCollisionOrder, _collisionOrder) = (_collisionOrder, _previousCollisionOrder);
    }

    private void AddEvent(EventKind kind, long key, PairInfo info)
    {
        var a = _slots[(int)(key >> 32)];
        var b = _slots[(int)(key & 0xFFFFFFFF)];
        // A slot emptied since the pair was recorded leaves nobody to name, so the event is
        // dropped for both sides.
        if (a is null || b is null)
        {
            return;
        }

        _events.Add(new PhysicsEvent { Kind = kind, A = a, B = b, Info = info });
    }

    private void Dispatch()
    {
        // Callbacks may add or remove colliders; they only change what the next step sees.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionExit:
                    // Info describes B as seen from A, while each receiver wants the normal
                    // pointing at itself and the other's velocity relative to its own. With B
                    // falling at 5 onto A, the normal is (0, 1, 0) and the velocity (0, -5, 0): A
                    // receives (0, -1, 0) and (0, -5, 0), B receives (0, 1, 0) and (0, 5, 0).
                    SendCollision(e.Kind, e.A, e.B, e.Info.Point, -e.Info.Normal, e.Info.RelativeVelocity);
                    SendCollision(e.Kind, e.B, e.A, e.Info.Point, e.Info.Normal, -e.Info.RelativeVelocity);
                    break;
                default:
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
            }
        }

        _events.Clear();
    }

    private static void SendTrigger(EventKind kind, Collider self, Collider other)
    {
        var so = self.SceneObject;
        SendTriggerTo(so, kind, other);
        // Looked up after the collider's own object was served, so it reflects what those
        // callbacks changed. The reference check keeps a body on the same object from being told
        // twice.
        var body = self.AttachedRigidBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, so))
        {
            SendTriggerTo(body.SceneObject, kind, other);
        }
    }

    private static void SendTriggerTo(SceneObject so, EventKind kind, Collider other)
    {
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Tested right before each call, so a behaviour disabled or destroyed by an earlier
            // callback is skipped.
            if (comps[i] is not Behaviour b || !b.Enabled || b.IsDestroyed || (CallbackMasks.For(b) & CallbackMask.Triggers) == 0)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter:
                        b.CallTriggerEnter(other);
                        break;
                    case EventKind.TriggerStay:
                        b.CallTriggerStay(other);
                        break;
                    default:
                        b.CallTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Logged and swallowed per behaviour, so one failing script does not keep the
                // others from their callbacks.
                Debug.LogException(ex);
            }

            // The callback may have deactivated the object; its remaining behaviours then get
            // nothing.
            if (!so.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    /// <param name="normal">Pointing from <paramref name="other"/> towards <paramref name="self"/>.</param>
    private static void SendCollision(EventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Passed by reference through both sends, so the collider's object and its body's object
        // share one instance.
        Collision? collision = null;
        var so = self.SceneObject;
        SendCollisionTo(so, kind, other, point, normal, relativeVelocity, ref collision);
        var body = self.AttachedRigidBody;
        if (body is not null && !ReferenceEquals(body.SceneObject, so))
        {
            SendCollisionTo(body.SceneObject, kind, other, point, normal, relativeVelocity, ref collision);
        }
    }

    private static void SendCollisionTo(SceneObject so, EventKind kind, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, ref Collision? collision)
    {
        if (!so.ActiveInHierarchy)
        {
            return;
        }

        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Enabled || b.IsDestroyed || (CallbackMasks.For(b) & CallbackMask.Collisions) == 0)
            {
                continue;
            }

            // Created only when a listening behaviour is found, so contacts nobody listens to
            // allocate no Collision.
            collision ??= new Collision(other, point, normal, relativeVelocity);
            try
            {
                if (kind == EventKind.CollisionEnter)
                {
                    b.CallCollisionEnter(collision);
                }
                else
                {
                    b.CallCollisionExit(collision);
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }

            if (!so.ActiveInHierarchy)
            {
                return;
            }
        }
    }
}
