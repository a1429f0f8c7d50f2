using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweening;

/// <summary>
/// The per-world engine system that owns and advances every tween. Game-time and real-time tweens
/// run after Update and the timed routines; fixed-step tweens inside each fixed step (before
/// physics). Fixed-step tweens that ignore the time scale advance by the real length of each step,
/// and, while the time scale is 0 (no fixed steps), by the real frame time after Update.
///
/// Tweens live by value in chunks of slots that never move, so references into a slot stay valid
/// while callbacks start new tweens; a handle is (slot, generation) and goes stale when the slot
/// is freed. New tweens wait in a pending list and join their update list at the start of the
/// next pass, so a tween started from a callback first runs in the next pass.
/// </summary>
public sealed partial class TweenRunner : IWorldSystem
{
    private const int ChunkShift = 10;
    private const int ChunkSize = 1 << ChunkShift;
    private const int ChunkMask = ChunkSize - 1;

    internal static TweenSlot Dummy;

    private TweenSlot[][] _chunks = new TweenSlot[4][];
    private TweenCold[][] _coldChunks = new TweenCold[4][];
    private int _slotHigh;
    private int[] _free = new int[64];
    private int _freeCount;
    private readonly EntryList _pending = new();
    private readonly EntryList _normal = new();
    private readonly EntryList _fixed = new();
    private readonly Stack<TweenExtra> _extraPool = new();
    private readonly TweenBuffers _buffers = new();

    // Sequences' child lists, kept apart from the extras: a sequence takes one a sequence had before.
    private readonly Stack<List<SequenceEntry>> _childLists = new();

    // Progress of the running pass, kept where the failure handler can find it.
    private int _cursor;
    private int _written;

    /// <summary>Easing given to new tweens (sequences and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Source of the shake directions (from the engine's decoration stream, so a seeded run shakes alike every time).</summary>
    public Random Random { get; set; } = new(RandomSource.DecorationSeed());

    /// <summary>Tweens alive, sequence children included.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Before the other fixed-step systems, so physics sees tweened kinematic objects.</summary>
    public int Order => -100;

    public void OnPhase(FramePhase phase)
    {
        var clock = World.Current.Clock;
        if (phase == FramePhase.FixedStep)
        {
            Distribute();
            float step = clock.FixedDeltaTime;
            float real = clock.TimeScale > 0f ? step / clock.TimeScale : 0f;
            RunList(_fixed, step, real, independentOnly: false);
        }
        else if (phase == FramePhase.AfterUpdate)
        {
            Distribute();
            RunList(_normal, clock.FrameDeltaTime, clock.UnscaledDeltaTime, independentOnly: false);
            if (clock.TimeScale == 0f)
            {
                RunList(_fixed, 0f, clock.UnscaledDeltaTime, independentOnly: true);
            }
        }
    }

    /// <summary>Advances the frame-update tweens by hand (benchmarks and tools); the game loop does this itself.</summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime)
    {
        Distribute();
        RunList(_normal, deltaTime, unscaledDeltaTime, independentOnly: false);
    }

    // ---- slots ---------------------------------------------------------------------------------

    // Every caller passes an index below _slotHigh, whose chunks exist, so the range checks are left out.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenSlot Slot(int index)
        => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_chunks), index >> ChunkShift)), index & ChunkMask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenCold Cold(int index)
        => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_coldChunks), index >> ChunkShift)), index & ChunkMask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsAlive(int index, int generation)
    {
        if ((uint)index >= (uint)_slotHigh)
        {
            return false;
        }

        ref var s = ref Slot(index);
        return s.Generation == generation && (s.Flags & SlotFlags.Alive) != 0;
    }

    /// <summary>The slot of a live handle, or a scratch slot (writes to it go nowhere) with <paramref name="alive"/> false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenSlot Get(int index, int generation, out bool alive)
    {
        if ((uint)index < (uint)_slotHigh)
        {
            ref var s = ref Slot(index);
            if (s.Generation == generation && (s.Flags & SlotFlags.Alive) != 0)
            {
                alive = true;
                return ref s;
            }
        }

        alive = false;
        return ref Dummy;
    }

    internal Tween Create(TweenKind kind, float duration, object? setter, object? getter, EngineObject? life, object? target)
        => Create(kind, duration, setter, getter, life, target, default);

    /// <summary>
    /// Takes a slot for a new tween. Freed slots were cleared when they were freed (their references
    /// must not keep objects alive), so only the fields that differ from zero are written here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Tween Create(TweenKind kind, float duration, object? setter, object? getter, EngineObject? life, object? target, Vector4 end)
    {
        int index = _freeCount > 0 ? _free[--_freeCount] : NewSlot();
        ref var s = ref Slot(index);
        int gen = s.Generation + 1;
        s.Generation = gen;
        s.Flags = SlotFlags.Alive;
        s.Kind = kind;
        s.Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        s.Ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        s.Overshoot = Easing.DefaultOvershoot;
        s.Packed = 7;
        s.Loops = 1;
        if (setter is not null)
        {
            s.Setter = setter;
        }

        if (life is not null)
        {
            s.Life = life;
        }

        ref var cold = ref Cold(index);
        if (getter is not null)
        {
            cold.Getter = getter;
        }

        if (target is not null)
        {
            cold.Target = target;
        }

        cold.Change = end;
        _pending.Add(index, gen);
        ActiveCount++;
        return new Tween(this, index, gen);
    }

    /// <summary>A slot past the highest used one, growing the store by a chunk when needed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int NewSlot()
    {
        int index = _slotHigh;
        int chunk = index >> ChunkShift;
        if (chunk >= _chunks.Length)
        {
            Array.Resize(ref _chunks, _chunks.Length * 2);
            Array.Resize(ref _coldChunks, _coldChunks.Length * 2);
        }

        _chunks[chunk] ??= new TweenSlot[ChunkSize];
        _coldChunks[chunk] ??= new TweenCold[ChunkSize];
        _slotHigh++;
        return index;
    }

    internal TweenExtra ExtraOf(int index)
    {
        ref var cold = ref Cold(index);
        if (cold.Extra is null)
        {
            var e = _extraPool.Count > 0 ? _extraPool.Pop() : new TweenExtra { Buffers = _buffers };
            e.SequencePrevTime = -1f;
            e.SequenceLoop = -1;
            cold.Extra = e;
        }

        return cold.Extra;
    }

    private void Free(int index)
    {
        ref var s = ref Slot(index);
        if (s.Lane > 0)
        {
            _lanes[s.Lane - 1].Remove(this, s.LanePos);
        }

        var extra = Cold(index).Extra;
        int gen = s.Generation + 1;
        s = default;
        s.Generation = gen;
        Cold(index) = default;
        if (extra is not null)
        {
            if (extra.Children is { } children)
            {
                children.Clear();
                _childLists.Push(children);
                extra.Children = null;
            }

            extra.GiveBuffers();
            extra.Clear();
            _extraPool.Push(extra);
        }

        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }

        _free[_freeCount++] = index;
        ActiveCount--;
    }

    /// <summary>Frees a tween (and a sequence's children); calls its kill callback when asked.</summary>
    internal void Release(int index, bool fireKill)
    {
        ref var s = ref Slot(index);
        if ((s.Flags & SlotFlags.Alive) == 0)
        {
            return;
        }

        var extra = Cold(index).Extra;
        var onKill = fireKill ? extra?.OnKill : null;
        var children = s.Kind == TweenKind.Sequence ? extra?.Children : null;
        s.Flags &= ~SlotFlags.Alive;
        if (children is not null)
        {
            for (int j = 0; j < children.Count; j++)
            {
                var c = children[j];
                if (c.Index >= 0 && IsAlive(c.Index, c.Generation))
                {
                    Release(c.Index, fireKill);
                }
            }
        }

        Free(index);
        Invoke(onKill);
    }

    private static void Invoke(Action? a)
    {
        if (a is null)
        {
            return;
        }

        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Calls a callback of a slot; false when the tween did not survive it.</summary>
    private bool Fire(int index, int gen, Action? a)
    {
        Invoke(a);
        return IsAlive(index, gen);
    }

    internal void SetUpdate(int index, int gen, UpdateType type, bool ignoreTimeScale)
    {
        ref var s = ref Get(index, gen, out bool alive);
        if (!alive)
        {
            return;
        }

        if (s.Update != type || ((s.Flags & SlotFlags.IgnoreTimeScale) != 0) != ignoreTimeScale)
        {
            Settle(index);
        }

        s.Update = type;
        s.Flags = ignoreTimeScale ? s.Flags | SlotFlags.IgnoreTimeScale : s.Flags & ~SlotFlags.IgnoreTimeScale;
        if (s.List != 0 && s.List != ListFor(type))
        {
            // The old list drops the entry when it sees the slot belongs elsewhere.
            s.List = 0;
            _pending.Add(index, gen);
        }
    }

    private static byte ListFor(UpdateType type) => type == UpdateType.Fixed ? (byte)2 : (byte)1;

    // ---- passes --------------------------------------------------------------------------------

    private void Distribute()
    {
        var items = _pending.Items;
        int n = _pending.Count;
        for (int i = 0; i < n; i++)
        {
            var e = items[i];
            ref var s = ref Slot(e.Index);
            if (s.Generation != e.Generation || (s.Flags & (SlotFlags.Alive | SlotFlags.Nested)) != SlotFlags.Alive || s.List != 0)
            {
                continue;
            }

            s.List = ListFor(s.Update);
            (s.List == 1 ? _normal : _fixed).Add(e.Index, e.Generation);
        }

        _pending.Count = 0;
    }

    private void RunList(EntryList list, float scaled, float real, bool independentOnly)
    {
        byte listId = list == _normal ? (byte)1 : (byte)2;
        int n = list.Count;
        _cursor = 0;
        _written = 0;
        while (_cursor < n)
        {
            try
            {
                RunEntries(list.Items, _cursor, n, listId, scaled, real, independentOnly);
            }
            catch (Exception ex)
            {
                // A setter or callback failed: that tween ends, the others go on.
                Debug.LogException(ex);
                var e = list.Items[_cursor];
                if (IsAlive(e.Index, e.Generation))
                {
                    Release(e.Index, fireKill: false);
                }

                _cursor++;
            }
        }

        list.Count = _written;

        // The lanes run after the general step, and the tweens it hands them join after the lanes
        // ran, so no tween moves twice in a pass.
        int group = (listId - 1) * 2;
        if (!independentOnly && scaled != 0f)
        {
            RunGroup(group, scaled);
        }

        if (real != 0f)
        {
            RunGroup(group + 1, real);
        }

        JoinLanes();
    }

    /// <summary>
    /// The general step for the tweens that are not in a lane: starts, delays, paused tweens, tweens
    /// with update callbacks, shakes, jumps, paths and sequences. Tweens that can run in a lane after
    /// their step are handed to one (they leave this list). Entries that are dead, nested or moved to
    /// another list are dropped by not copying them down; <see cref="_written"/> counts the kept ones.
    /// </summary>
    private void RunEntries(Entry[] items, int i, int n, byte listId, float scaled, float real, bool independentOnly)
    {
        while (i < n)
        {
            var e = items[i];
            ref var s = ref Slot(e.Index);
            var flags = s.Flags;
            if (s.Generation == e.Generation && s.List == listId && s.Lane == 0 && (flags & (SlotFlags.Alive | SlotFlags.Nested)) == SlotFlags.Alive)
            {
                bool independent = (flags & SlotFlags.IgnoreTimeScale) != 0;
                float delta = independent ? real : scaled;
                if ((flags & SlotFlags.Paused) == 0 && (independent || !independentOnly) && (delta != 0f || (flags & SlotFlags.Started) == 0))
                {
                    _cursor = i;
                    Step(ref s, e.Index, delta);
                    if (s.Generation == e.Generation && CanLane(ref s))
                    {
                        s.Lane = -1;
                        _joining.Add(e.Index, e.Generation);
                        i++;
                        continue;
                    }
                }

                items[_written++] = e;
            }

            i++;
        }

        _cursor = n;
    }

    private void Step(ref TweenSlot s, int index, float dt)
    {
        var life = s.Life;
        if (life is not null && life.IsDestroyed)
        {
            Release(index, fireKill: false);
            return;
        }

        float t = s.LoopTime + dt;
        s.LoopTime = t;
        int gen = s.Generation;
        if ((s.Flags & SlotFlags.Started) == 0)
        {
            if (t < 0f)
            {
                return;
            }

            if (!Begin(ref s, index))
            {
                return;
            }
        }

        float dur = s.Duration;
        if (t < dur)
        {
            // Inside a loop: the common case.
            Apply(ref s, index, s.LoopIndex, t / dur, 0);
            if ((s.Flags & SlotFlags.HasUpdateCallback) != 0 && s.Generation == gen)
            {
                Invoke(Cold(index).Extra?.OnUpdate);
            }

            return;
        }

        StepAcrossLoops(ref s, index, gen);
    }

    private void StepAcrossLoops(ref TweenSlot s, int index, int gen)
    {
        float dur = s.Duration;
        int loops = s.Loops;
        int steps = 0;
        bool complete = false;
        while (s.LoopTime >= dur)
        {
            if (loops >= 0 && s.LoopIndex + 1 >= loops)
            {
                complete = true;
                break;
            }

            if (s.Kind == TweenKind.Sequence)
            {
                // Let the sequence pass its remaining callbacks and children before it wraps.
                Apply(ref s, index, s.LoopIndex, 1f, 0);
                if (!IsAlive(index, gen))
                {
                    return;
                }
            }

            s.LoopTime = dur > 0f ? s.LoopTime - dur : 0f;
            if (s.LoopType == LoopType.Incremental)
            {
                Rebase(ref s, ref Cold(index));
            }

            s.LoopIndex++;
            steps++;
            if (dur <= 0f)
            {
                break;
            }
        }

        Apply(ref s, index, s.LoopIndex, complete || dur <= 0f ? 1f : s.LoopTime / dur, 0);
        if (!IsAlive(index, gen))
        {
            return;
        }

        var extra = Cold(index).Extra;
        if (extra is null)
        {
            if (complete)
            {
                Release(index, fireKill: false);
            }

            return;
        }

        if (!Fire(index, gen, extra.OnUpdate))
        {
            return;
        }

        int stepCallbacks = steps + (complete ? 1 : 0);
        for (int k = 0; k < stepCallbacks; k++)
        {
            if (!Fire(index, gen, extra.OnStepComplete))
            {
                return;
            }
        }

        if (complete && Fire(index, gen, extra.OnComplete))
        {
            Release(index, fireKill: true);
        }
    }

    /// <summary>Takes the start values; false when the start callback killed the tween.</summary>
    private bool Begin(ref TweenSlot s, int index)
    {
        int gen = s.Generation;
        s.Flags |= SlotFlags.Started;
        bool local = (s.Flags & SlotFlags.Local) != 0;
        bool relative = (s.Flags & SlotFlags.Relative) != 0;
        ref var cold = ref Cold(index);
        switch (s.Kind)
        {
            case TweenKind.Float:
                {
                    // A value-only tween carries its start value where a getter would be.
                    float from = cold.Getter is null ? cold.Change.Y : Unsafe.As<Func<float>>(cold.Getter)();
                    float end = cold.Change.X;
                    s.From = new Vector4(from, relative ? end : end - from, from, 0f);
                    goto started;
                }

            case TweenKind.Vector2:
                {
                    var v = Unsafe.As<Func<Vector2>>(cold.Getter!)();
                    s.From = new Vector4(v.X, v.Y, 0f, 0f);
                    break;
                }

            case TweenKind.Vector3:
                s.From = new Vector4(Unsafe.As<Func<Vector3>>(cold.Getter!)(), 0f);
                break;
            case TweenKind.Color:
                {
                    var c = Unsafe.As<Func<Color>>(cold.Getter!)();
                    s.From = new Vector4(c.R, c.G, c.B, c.A);
                    break;
                }

            case TweenKind.Move:
            case TweenKind.Jump:
            case TweenKind.Shake:
            case TweenKind.Path:
                {
                    var tr = Unsafe.As<Transform>(s.Setter!);
                    s.From = new Vector4(local || s.Kind == TweenKind.Shake ? tr.LocalPosition : tr.Position, 0f);
                    break;
                }

            case TweenKind.Scale:
                s.From = new Vector4(Unsafe.As<Transform>(s.Setter!).LocalScale, 0f);
                break;
            case TweenKind.AnchorPos:
                {
                    var p = Unsafe.As<RectTransform>(s.Setter!).AnchoredPosition;
                    s.From = new Vector4(p.X, p.Y, 0f, 0f);
                    break;
                }

            case TweenKind.RotateEuler:
                {
                    var tr = Unsafe.As<Transform>(s.Setter!);
                    var q = local ? tr.LocalRotation : tr.Rotation;
                    if (s.RotateMode == RotateMode.LocalAxisAdd)
                    {
                        s.From = new Vector4(q.X, q.Y, q.Z, q.W);
                        goto started; // Change already holds the angles to add
                    }

                    var from = MathUtil.ToEuler(q);
                    var end = new Vector3(cold.Change.X, cold.Change.Y, cold.Change.Z);
                    if (relative)
                    {
                        end += from;
                    }

                    var change = end - from;
                    if (s.RotateMode == RotateMode.Fast)
                    {
                        change = new Vector3(MathUtil.DeltaAngle(from.X, end.X), MathUtil.DeltaAngle(from.Y, end.Y), MathUtil.DeltaAngle(from.Z, end.Z));
                    }

                    s.From = new Vector4(from, 0f);
                    cold.Change = new Vector4(change, 0f);
                    goto started;
                }

            case TweenKind.RotateQuaternion:
                {
                    var tr = Unsafe.As<Transform>(s.Setter!);
                    var q = local ? tr.LocalRotation : tr.Rotation;
                    s.From = new Vector4(q.X, q.Y, q.Z, q.W);
                    goto started;
                }

            case TweenKind.Sequence:
                goto started;
        }

        switch (s.Kind)
        {
            case TweenKind.Shake:
                BuildShake(ref s, cold.Extra!);
                break;
            case TweenKind.Path:
                BuildPath(ref s, cold.Extra!);
                break;
            default:
                // Change held the end value until now.
                cold.Change = relative ? cold.Change : cold.Change - s.From;
                break;
        }

    started:
        return Fire(index, gen, cold.Extra?.OnStart);
    }

    /// <summary>Moves the start of an incremental tween on by one loop's change.</summary>
    private static void Rebase(ref TweenSlot s, ref TweenCold cold)
    {
        switch (s.Kind)
        {
            case TweenKind.Float:
                s.From.X += s.From.Y;
                break;
            case TweenKind.RotateEuler when s.RotateMode == RotateMode.LocalAxisAdd:
                {
                    var q = Quaternion.Normalize(ToQuaternion(s.From) * MathUtil.Euler(cold.Change.X, cold.Change.Y, cold.Change.Z));
                    s.From = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
                }

            case TweenKind.RotateQuaternion:
            case TweenKind.Shake:
            case TweenKind.Path:
            case TweenKind.Sequence:
                break;
            default:
                s.From += cold.Change;
                break;
        }
    }

    // ---- control -------------------------------------------------------------------------------

    internal void Kill(int index, int gen, bool complete)
    {
        if (!IsAlive(index, gen) || (Slot(index).Flags & SlotFlags.Nested) != 0)
        {
            return;
        }

        if (complete)
        {
            Complete(index, gen);
        }

        if (IsAlive(index, gen))
        {
            Release(index, fireKill: true);
        }
    }

    /// <summary>Sends a tween to its end, calls its completion and frees it. Endless tweens are left alone.</summary>
    internal void Complete(int index, int gen)
    {
        ref var s = ref Get(index, gen, out bool alive);
        if (!alive || s.Loops < 0 || (s.Flags & SlotFlags.Nested) != 0)
        {
            return;
        }

        Settle(index);
        if ((s.Flags & SlotFlags.Started) == 0 && !Begin(ref s, index))
        {
            return;
        }

        int last = Math.Max(1, s.Loops) - 1;
        Apply(ref s, index, last, 1f, last - s.LoopIndex);
        if (!IsAlive(index, gen))
        {
            return;
        }

        if (Fire(index, gen, Cold(index).Extra?.OnComplete))
        {
            Release(index, fireKill: true);
        }
    }

    internal void SetIdAndTarget(int index, int gen, object? id, bool setId, object? target, bool setTarget)
    {
        ref var s = ref Get(index, gen, out bool alive);
        if (!alive)
        {
            return;
        }

        ref var cold = ref Cold(index);
        if (setId)
        {
            cold.Id = id;
        }

        if (setTarget)
        {
            Settle(index);
            cold.Target = target;
            s.Life = target as EngineObject;
        }
    }

    internal void SetPaused(int index, int gen, bool paused)
    {
        ref var s = ref Get(index, gen, out bool alive);
        if (alive)
        {
            if (paused)
            {
                Settle(index);
            }

            s.Flags = paused ? s.Flags | SlotFlags.Paused : s.Flags & ~SlotFlags.Paused;
        }
    }

    /// <summary>
    /// Calls <paramref name="op"/> on every top-level tween whose id or target is <paramref name="key"/>
    /// (a scene object also matches tweens on its components; a sequence matches when one of its children does).
    /// </summary>
    internal int ForEachMatch(object key, GroupOp op, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _slotHigh; i++)
        {
            ref var s = ref Slot(i);
            if ((s.Flags & (SlotFlags.Alive | SlotFlags.Nested)) != SlotFlags.Alive || !Matches(i, key))
            {
                continue;
            }

            count++;
            int gen = s.Generation;
            switch (op)
            {
                case GroupOp.Kill:
                    Kill(i, gen, complete);
                    break;
                case GroupOp.Complete:
                    Complete(i, gen);
                    break;
                case GroupOp.Pause:
                    SetPaused(i, gen, true);
                    break;
                case GroupOp.Play:
                    SetPaused(i, gen, false);
                    break;
                case GroupOp.CountPlaying:
                    if ((s.Flags & SlotFlags.Paused) != 0)
                    {
                        count--;
                    }

                    break;
            }
        }

        return count;
    }

    internal int KillInHierarchy(Transform root, bool complete)
    {
        int count = 0;
        for (int i = 0; i < _slotHigh; i++)
        {
            ref var s = ref Slot(i);
            if ((s.Flags & (SlotFlags.Alive | SlotFlags.Nested)) == SlotFlags.Alive && TargetsUnder(i, root))
            {
                count++;
                Kill(i, s.Generation, complete);
            }
        }

        return count;
    }

    private bool TargetsUnder(int index, Transform root)
    {
        ref var cold = ref Cold(index);
        Component? target = cold.Target switch
        {
            Component component => component,
            SceneObject so => so.Transform,
            _ => null,
        };
        if (target is not null && !target.IsDestroyed && target.Transform.IsChildOf(root))
        {
            return true;
        }

        var children = Slot(index).Kind == TweenKind.Sequence ? cold.Extra?.Children : null;
        if (children is null)
        {
            return false;
        }

        foreach (var child in children)
        {
            if (child.Index >= 0 && IsAlive(child.Index, child.Generation) && TargetsUnder(child.Index, root))
            {
                return true;
            }
        }

        return false;
    }

    internal void KillAll(bool complete)
    {
        for (int i = 0; i < _slotHigh; i++)
        {
            ref var s = ref Slot(i);
            if ((s.Flags & (SlotFlags.Alive | SlotFlags.Nested)) == SlotFlags.Alive)
            {
                Kill(i, s.Generation, complete);
            }
        }
    }

    private bool Matches(int index, object key)
    {
        ref var cold = ref Cold(index);
        if (KeyEquals(cold.Target, key) || KeyEquals(cold.Id, key))
        {
            return true;
        }

        // A scene object stands for the tweens on its transform and other components.
        if (key is SceneObject so && cold.Target is Component component && ReferenceEquals(component.SceneObject, so))
        {
            return true;
        }

        ref var s = ref Slot(index);
        var children = s.Kind == TweenKind.Sequence ? cold.Extra?.Children : null;
        if (children is null)
        {
            return false;
        }

        foreach (var c in children)
        {
            if (c.Index >= 0 && IsAlive(c.Index, c.Generation) && Matches(c.Index, key))
            {
                return true;
            }
        }

        return false;
    }

    // Engine objects compare by identity: a destroyed one "equals" null and every other destroyed one.
    private static bool KeyEquals(object? a, object key)
        => a is not null && (ReferenceEquals(a, key) || (a is not EngineObject && a.Equals(key)));

    // ---- helpers -------------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 V3(in Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion ToQuaternion(in Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    internal enum GroupOp
    {
        Kill,
        Complete,
        Pause,
        Play,
        CountPlaying,
        Count,
    }

    private sealed class EntryList
    {
        public Entry[] Items = new Entry[64];
        public int Count;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(int index, int generation)
        {
            var items = Items;
            int count = Count;
            if ((uint)count < (uint)items.Length)
            {
                items[count] = new Entry(index, generation);
                Count = count + 1;
                return;
            }

            Grow(index, generation);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private void Grow(int index, int generation)
        {
            Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = new Entry(index, generation);
        }
    }

    private readonly record struct Entry(int Index, int Generation);
}
