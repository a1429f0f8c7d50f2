using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The lanes: running tweens grouped by clock (frame or fixed step, game or real time), kind,
/// easing and direction, each group stepped by one tight loop. A tween joins a lane after a general
/// step leaves it inside a loop with nothing to call back each frame, and leaves it at the end of a
/// loop, when a handle changes it, or when it dies.
/// </summary>
public sealed partial class TweenRunner
{
    private readonly List<TweenLane> _lanes = new();
    private readonly Dictionary<long, TweenLane> _laneByKey = new();
    private readonly List<TweenLane>[] _groups = [new(), new(), new(), new()];
    private readonly EntryList _joining = new();
    private int[] _ended = new int[64];
    private long _lastKey;
    private TweenLane? _lastLane;
    private int _endedCount;

    /// <summary>The entry a lane that calls out is standing on, for the failure handler; -1 when it does not track one.</summary>
    internal int LaneCursor = -1;

    internal float LaneValue(int lane, int pos) => _lanes[lane - 1].ValueAt(pos);

    internal int LaneLoopIndex(int lane, int pos) => _lanes[lane - 1].LoopIndex[pos];

    /// <summary>Called by a lane loop for an entry at its loop end (or whose target was destroyed).</summary>
    internal void ReachedEnd(int index)
    {
        if (_endedCount == _ended.Length)
        {
            Array.Resize(ref _ended, _ended.Length * 2);
        }

        _ended[_endedCount++] = index;
    }

    /// <summary>Takes a tween out of its lane (or its wait to join one) so the general step runs it from the next pass.</summary>
    internal void Settle(int index)
    {
        ref var s = ref Slot(index);
        if (s.Lane == 0)
        {
            return;
        }

        if (s.Lane > 0)
        {
            _lanes[s.Lane - 1].Evict(this, s.LanePos);
        }

        s.Lane = 0;
        s.List = 0;
        _pending.Add(index, s.Generation);
    }

    private void RunGroup(int group, float dt)
    {
        var lanes = _groups[group];
        _endedCount = 0;
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            if (lane.Count == 0)
            {
                continue;
            }

            lane.Busy = true;
            int i = 0;
            while (i < lane.Count)
            {
                LaneCursor = -1;
                try
                {
                    i = lane.Run(this, i, dt);
                }
                catch (Exception ex)
                {
                    // A setter failed: that tween ends, the rest of the lane goes on.
                    Debug.LogException(ex);
                    int at = LaneCursor;
                    if (at < 0 || at >= lane.Count)
                    {
                        break;
                    }

                    int index = lane.Slots[at];
                    if (index >= 0)
                    {
                        Release(index, fireKill: false);
                    }

                    i = at + 1;
                }
            }

            lane.Busy = false;
            if (lane.Holes > 0)
            {
                lane.Sweep(this);
            }
        }

        // Loop ends run after every lane of the group is done, so their callbacks may change any tween.
        int ended = _endedCount;
        for (int k = 0; k < ended; k++)
        {
            int index = _ended[k];
            if (index < 0)
            {
                continue;
            }

            try
            {
                LoopEnd(index);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
                ref var s = ref Slot(index);
                if ((s.Flags & SlotFlags.Alive) != 0)
                {
                    Release(index, fireKill: false);
                }
            }
        }

        _endedCount = 0;
    }

    /// <summary>
    /// A lane entry reached the end of its last loop, a loop with a step callback or a yoyo turn, or
    /// its target was destroyed: it leaves the lane for the general loop-end handling.
    /// </summary>
    private void LoopEnd(int index)
    {
        ref var s = ref Slot(index);
        if (s.Lane <= 0)
        {
            return; // taken out meanwhile; its slot holds its state
        }

        var life = s.Life;
        if (life is not null && life.IsDestroyed)
        {
            Release(index, fireKill: false);
            return;
        }

        int gen = s.Generation;
        _lanes[s.Lane - 1].Evict(this, s.LanePos);
        if (!(s.LoopTime >= s.Duration))
        {
            (s.List == 1 ? _normal : _fixed).Add(index, gen);
            return;
        }

        StepAcrossLoops(ref s, index, gen);
        if (!IsAlive(index, gen))
        {
            return;
        }

        if (CanLane(ref s))
        {
            s.Lane = -1;
            _joining.Add(index, gen);
        }
        else if (s.List != 0 && s.Lane == 0)
        {
            (s.List == 1 ? _normal : _fixed).Add(index, gen);
        }
    }

    /// <summary>Puts the tweens handed over in this pass into their lanes.</summary>
    private void JoinLanes()
    {
        var items = _joining.Items;
        int n = _joining.Count;
        for (int i = 0; i < n; i++)
        {
            var e = items[i];
            ref var s = ref Slot(e.Index);
            if (s.Generation != e.Generation || s.Lane != -1)
            {
                continue;
            }

            s.Lane = 0;
            if (CanLane(ref s))
            {
                LaneFor(ref s, ref Cold(e.Index)).Add(e.Index, ref s, ref Cold(e.Index));
            }
            else if (s.List != 0)
            {
                (s.List == 1 ? _normal : _fixed).Add(e.Index, e.Generation);
            }
        }

        _joining.Count = 0;
        if (n == 0)
        {
            return;
        }

        // Every laned tween may end its loop in the same pass; the list grows here, with the lanes, not in a frame.
        int laned = 0;
        for (int l = 0; l < _lanes.Count; l++)
        {
            laned += _lanes[l].Count;
        }

        if (_ended.Length < laned)
        {
            Array.Resize(ref _ended, (int)BitOperations.RoundUpToPowerOf2((uint)laned));
        }
    }

    private const SlotFlags LaneBlockers = SlotFlags.Paused | SlotFlags.Nested | SlotFlags.HasUpdateCallback | SlotFlags.Snapping;

    /// <summary>Whether a lane can run the tween from here on: started, inside a loop, nothing to call each frame.</summary>
    private static bool CanLane(ref TweenSlot s)
    {
        if ((s.Flags & (SlotFlags.Alive | SlotFlags.Started | LaneBlockers)) != (SlotFlags.Alive | SlotFlags.Started)
            || s.Ease == Ease.Curve || s.List == 0 || s.Lane != 0 || !(s.LoopTime >= 0f && s.LoopTime < s.Duration))
        {
            return false;
        }

        return s.Kind switch
        {
            TweenKind.Float => s.Life is null,
            TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.Color => s.Life is null && s.Setter is not null,
            TweenKind.Move or TweenKind.Scale or TweenKind.RotateEuler or TweenKind.RotateQuaternion or TweenKind.AnchorPos
                => ReferenceEquals(s.Life, s.Setter),
            _ => false,
        };
    }

    private TweenLane LaneFor(ref TweenSlot s, ref TweenCold cold)
    {
        bool local = (s.Flags & SlotFlags.Local) != 0;
        var kind = s.Kind switch
        {
            TweenKind.Float => s.Setter is null ? LaneKind.FloatValue : LaneKind.FloatSetter,
            TweenKind.Vector2 => LaneKind.Vector2Setter,
            TweenKind.Vector3 => LaneKind.Vector3Setter,
            TweenKind.Color => LaneKind.ColorSetter,
            TweenKind.Move => local ? LaneKind.LocalPosition : LaneKind.Position,
            TweenKind.Scale => LaneKind.LocalScale,
            TweenKind.RotateEuler when s.RotateMode == RotateMode.LocalAxisAdd => local ? LaneKind.LocalAxisAdd : LaneKind.AxisAdd,
            TweenKind.RotateEuler => local ? LaneKind.LocalEuler : LaneKind.Euler,
            TweenKind.RotateQuaternion => local ? LaneKind.LocalQuaternion : LaneKind.Quaternion,
            _ => LaneKind.AnchorPos,
        };

        byte axes = kind is LaneKind.LocalPosition or LaneKind.Position or LaneKind.AnchorPos ? s.Axes : (byte)7;
        bool backward = s.LoopType == LoopType.Yoyo && (s.LoopIndex & 1) != 0;
        bool independent = (s.Flags & SlotFlags.IgnoreTimeScale) != 0;
        int group = ((s.List - 1) * 2) + (independent ? 1 : 0);
        float overshoot = s.Ease is Ease.InBack or Ease.OutBack or Ease.InOutBack ? s.Overshoot : 0f;
        bool notify = cold.Extra?.OnStepComplete is not null;
        long key = (long)(uint)group | ((long)s.Ease << 2) | ((backward ? 1L : 0L) << 8) | ((long)kind << 9) | ((long)axes << 14)
            | ((long)s.LoopType << 17) | ((notify ? 1L : 0L) << 19) | ((long)(uint)BitConverter.SingleToInt32Bits(overshoot) << 20);
        // Tweens started together usually share a lane: check the last one before the table.
        if (key == _lastKey && _lastLane is not null)
        {
            return _lastLane;
        }

        if (_laneByKey.TryGetValue(key, out var lane))
        {
            _lastKey = key;
            _lastLane = lane;
            return lane;
        }

        lane = LaneFactory.Make(s.Ease, backward, kind, axes);
        lane.Group = group;
        lane.Kind = kind;
        lane.Axes = axes;
        lane.Overshoot = overshoot;
        lane.WrapsInPlace = s.LoopType != LoopType.Yoyo && !notify;
        lane.Incremental = s.LoopType == LoopType.Incremental;
        _lanes.Add(lane);
        lane.Id = _lanes.Count;
        _laneByKey.Add(key, lane);
        _groups[group].Add(lane);
        _lastKey = key;
        _lastLane = lane;
        return lane;
    }
}
