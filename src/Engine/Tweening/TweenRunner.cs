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
public sealed class TweenRunner : IWorldSystem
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

    /// <summary>Easing given to new tweens (sequences and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Source of the shake directions.</summary>
    public Random Random { get; set; } = new();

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenSlot Slot(int index) => ref _chunks[index >> ChunkShift][index & ChunkMask];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenCold Cold(int index) => ref _coldChunks[index >> ChunkShift][index & ChunkMask];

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
    internal ref TweenSlot Get(int index, int generation, out bool alive)
    {
        alive = IsAlive(index, generation);
        if (!alive)
        {
            return ref Dummy;
        }

        return ref Slot(index);
    }

    internal Tween Create(TweenKind kind, float duration, object? setter, object? getter, EngineObject? life, object? target)
    {
        int index;
        if (_freeCount > 0)
        {
            index = _free[--_freeCount];
        }
        else
        {
            index = _slotHigh;
            int chunk = index >> ChunkShift;
            if (chunk >= _chunks.Length)
            {
                Array.Resize(ref _chunks, _chunks.Length * 2);
                Array.Resize(ref _coldChunks, _coldChunks.Length * 2);
            }

            _chunks[chunk] ??= new TweenSlot[ChunkSize];
            _coldChunks[chunk] ??= new TweenCold[ChunkSize];
            _slotHigh++;
        }

        ref var s = ref Slot(index);
        int gen = s.Generation + 1;
        s = default;
        s.Generation = gen;
        s.Flags = SlotFlags.Alive;
        s.Kind = kind;
        s.Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        s.Ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        s.Overshoot = Easing.DefaultOvershoot;
        s.Axes = 7;
        s.Setter = setter;
        s.Life = life;
        Cold(index) = new TweenCold { Getter = getter, Target = target, Loops = 1 };
        _pending.Add(index, gen);
        ActiveCount++;
        return new Tween(this, index, gen);
    }

    internal TweenExtra ExtraOf(int index)
    {
        ref var cold = ref Cold(index);
        if (cold.Extra is null)
        {
            var e = _extraPool.Count > 0 ? _extraPool.Pop() : new TweenExtra();
            e.SequencePrevTime = -1f;
            e.SequenceLoop = -1;
            cold.Extra = e;
        }

        return cold.Extra;
    }

    private void Free(int index)
    {
        ref var s = ref Slot(index);
        var extra = Cold(index).Extra;
        int gen = s.Generation + 1;
        s = default;
        s.Generation = gen;
        Cold(index) = default;
        if (extra is not null)
        {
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
        int w = 0;
        int i = 0;
        while (i < n)
        {
            try
            {
                RunEntries(list.Items, ref i, ref w, n, listId, scaled, real, independentOnly);
            }
            catch (Exception ex)
            {
                // A setter or callback failed: that tween ends, the others go on.
                Debug.LogException(ex);
                var e = list.Items[i];
                if (IsAlive(e.Index, e.Generation))
                {
                    Release(e.Index, fireKill: false);
                }

                i++;
            }
        }

        list.Count = w;
    }

    /// <summary>
    /// The update loop. A float tween in the middle of a loop (the bulk of the work) is advanced
    /// inline; everything else goes through <see cref="Step"/>. Entries that are dead, nested or
    /// moved to another list are dropped by not copying them down.
    /// </summary>
    private void RunEntries(Entry[] items, ref int i, ref int w, int n, byte listId, float scaled, float real, bool independentOnly)
    {
        var chunks = _chunks;
        int chunkId = -1;
        TweenSlot[] chunk = chunks[0];
        for (; i < n; i++)
        {
            var e = items[i];
            int index = e.Index;
            if (index >> ChunkShift != chunkId)
            {
                chunkId = index >> ChunkShift;
                chunk = chunks[chunkId];
            }

            ref var s = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk), index & ChunkMask);
            var flags = s.Flags;
            if (s.Generation != e.Generation || (flags & (SlotFlags.Alive | SlotFlags.Nested)) != SlotFlags.Alive || s.List != listId)
            {
                continue;
            }

            items[w++] = e;
            if ((flags & SlotFlags.Paused) != 0)
            {
                continue;
            }

            bool independent = (flags & SlotFlags.IgnoreTimeScale) != 0;
            if (independentOnly && !independent)
            {
                continue;
            }

            float dt = independent ? real : scaled;
            if ((flags & SlotFlags.Started) != 0)
            {
                if (dt == 0f)
                {
                    continue;
                }

                if (s.Kind == TweenKind.Float && (flags & SlotFlags.HasUpdateCallback) == 0 && s.Ease != Ease.Curve && s.Life is null)
                {
                    float t = s.LoopTime + dt;
                    float dur = s.Duration;
                    if (t < dur)
                    {
                        s.LoopTime = t;
                        float f = t / dur;
                        if (s.LoopType == LoopType.Yoyo && (s.LoopIndex & 1) != 0)
                        {
                            f = 1f - f;
                        }

                        float v = s.From.X + (s.From.Y * Easing.Evaluate(s.Ease, f, s.Overshoot));
                        Unsafe.As<Action<float>>(s.Setter!)((flags & SlotFlags.Snapping) != 0 ? MathF.Round(v) : v);
                        continue;
                    }
                }
            }

            Step(ref s, index, dt);
        }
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
        int loops = Cold(index).Loops;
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
                float from = Unsafe.As<Func<float>>(cold.Getter!)();
                float end = cold.Change.X;
                s.From = new Vector4(from, relative ? end : end - from, 0f, 0f);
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

    // ---- applying values -----------------------------------------------------------------------

    /// <summary>Writes the tween's value for a point of a loop. <paramref name="extraLoops"/> adds whole changes (incremental loops not rebased).</summary>
    private void Apply(ref TweenSlot s, int index, int loopIndex, float fraction, int extraLoops)
    {
        ref var cold = ref Cold(index);
        float f = s.LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1f - fraction : fraction;
        float e = s.Ease == Ease.Curve ? EvaluateCurve(cold.Extra, f) : Easing.Evaluate(s.Ease, f, s.Overshoot);
        float k = s.LoopType == LoopType.Incremental ? e + extraLoops : e;
        bool snap = (s.Flags & SlotFlags.Snapping) != 0;
        switch (s.Kind)
        {
            case TweenKind.Float:
            {
                float v = s.From.X + (s.From.Y * k);
                Unsafe.As<Action<float>>(s.Setter!)(snap ? MathF.Round(v) : v);
                break;
            }

            case TweenKind.Vector2:
            {
                var v = new Vector2(s.From.X + (cold.Change.X * k), s.From.Y + (cold.Change.Y * k));
                Unsafe.As<Action<Vector2>>(s.Setter!)(snap ? Round(v) : v);
                break;
            }

            case TweenKind.Vector3:
            {
                var v = V3(s.From) + (V3(cold.Change) * k);
                Unsafe.As<Action<Vector3>>(s.Setter!)(snap ? Round(v) : v);
                break;
            }

            case TweenKind.Color:
            {
                var v = s.From + (cold.Change * k);
                Unsafe.As<Action<Color>>(s.Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                break;
            }

            case TweenKind.Move:
                WritePosition(ref s, V3(s.From) + (V3(cold.Change) * k), snap);
                break;
            case TweenKind.Scale:
            {
                var v = V3(s.From) + (V3(cold.Change) * k);
                Unsafe.As<Transform>(s.Setter!).LocalScale = snap ? Round(v) : v;
                break;
            }

            case TweenKind.AnchorPos:
            {
                var rt = Unsafe.As<RectTransform>(s.Setter!);
                var v = new Vector2(s.From.X + (cold.Change.X * k), s.From.Y + (cold.Change.Y * k));
                if (s.Axes != 7)
                {
                    var cur = rt.AnchoredPosition;
                    v = new Vector2((s.Axes & 1) != 0 ? v.X : cur.X, (s.Axes & 2) != 0 ? v.Y : cur.Y);
                }

                rt.AnchoredPosition = snap ? Round(v) : v;
                break;
            }

            case TweenKind.RotateEuler:
            {
                Quaternion q = s.RotateMode == RotateMode.LocalAxisAdd
                    ? ToQuaternion(s.From) * MathUtil.Euler(V3(cold.Change) * k)
                    : MathUtil.Euler(V3(s.From) + (V3(cold.Change) * k));
                WriteRotation(ref s, q);
                break;
            }

            case TweenKind.RotateQuaternion:
                WriteRotation(ref s, Quaternion.Slerp(ToQuaternion(s.From), ToQuaternion(cold.Change), e));
                break;
            case TweenKind.Shake:
                ApplyShake(ref s, cold.Extra!, e, snap);
                break;
            case TweenKind.Jump:
                ApplyJump(ref s, cold.Extra!, V3(cold.Change), e, k, snap);
                break;
            case TweenKind.Path:
                WritePosition(ref s, PathPoint(cold.Extra!, MathUtil.Clamp01(e), (s.Flags & SlotFlags.CatmullRom) != 0), snap);
                break;
            case TweenKind.Sequence:
                GotoSequence(index, s.Generation, e * s.Duration, loopIndex);
                break;
        }
    }

    private static float EvaluateCurve(TweenExtra? extra, float f)
    {
        var curve = extra?.Curve;
        if (curve is null || curve.Length == 0)
        {
            return f;
        }

        float first = curve[0].Time;
        float last = curve[curve.Length - 1].Time;
        return curve.Evaluate(first + ((last - first) * f));
    }

    private static void WritePosition(ref TweenSlot s, Vector3 v, bool snap)
    {
        var tr = Unsafe.As<Transform>(s.Setter!);
        bool local = (s.Flags & SlotFlags.Local) != 0;
        if (s.Axes != 7)
        {
            var cur = local ? tr.LocalPosition : tr.Position;
            v = new Vector3((s.Axes & 1) != 0 ? v.X : cur.X, (s.Axes & 2) != 0 ? v.Y : cur.Y, (s.Axes & 4) != 0 ? v.Z : cur.Z);
        }

        if (snap)
        {
            v = Round(v);
        }

        if (local)
        {
            tr.LocalPosition = v;
        }
        else
        {
            tr.Position = v;
        }
    }

    private static void WriteRotation(ref TweenSlot s, Quaternion q)
    {
        var tr = Unsafe.As<Transform>(s.Setter!);
        if ((s.Flags & SlotFlags.Local) != 0)
        {
            tr.LocalRotation = q;
        }
        else
        {
            tr.Rotation = q;
        }
    }

    // ---- shake, jump, path ---------------------------------------------------------------------

    private void BuildShake(ref TweenSlot s, TweenExtra x)
    {
        int n = Math.Max(2, (int)(x.Vibrato * s.Duration));
        var points = new Vector3[n];
        var dir = RandomUnit();
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Swing back roughly opposite, turned by up to the randomness angle.
                var axis = Vector3.Cross(dir, RandomUnit());
                if (axis.LengthSquared() < 1e-8f)
                {
                    axis = Vector3.Cross(dir, Vector3.UnitX).LengthSquared() > 1e-8f ? Vector3.Cross(dir, Vector3.UnitX) : Vector3.UnitY;
                }

                float angle = ((float)Random.NextDouble() * 2f - 1f) * x.Randomness;
                dir = Vector3.Normalize(Vector3.Transform(-dir, MathUtil.AngleAxis(angle, axis)));
            }

            float fade = x.FadeOut ? 1f - (i / (float)n) : 1f;
            points[i] = dir * x.Strength * fade;
        }

        x.Points = points;
    }

    private Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f, (float)Random.NextDouble() * 2f - 1f);
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f)
            {
                return v / MathF.Sqrt(l);
            }
        }
    }

    private static void ApplyShake(ref TweenSlot s, TweenExtra x, float e, bool snap)
    {
        var points = x.Points!;
        int n = points.Length;
        float u = MathUtil.Clamp01(e) * (n + 1);
        int seg = Math.Min((int)u, n);
        float t = u - seg;
        var a = seg == 0 ? Vector3.Zero : points[seg - 1];
        var b = seg >= n ? Vector3.Zero : points[seg];
        var v = V3(s.From) + Vector3.Lerp(a, b, t);
        Unsafe.As<Transform>(s.Setter!).LocalPosition = snap ? Round(v) : v;
    }

    private static void ApplyJump(ref TweenSlot s, TweenExtra x, Vector3 change, float e, float k, bool snap)
    {
        var v = V3(s.From) + (change * k);
        float phase = MathUtil.Clamp01(e) * Math.Max(1, x.Jumps);
        float p = phase - MathF.Floor(phase);
        v.Y += 4f * p * (1f - p) * x.JumpHeight;
        WritePosition(ref s, v, snap);
    }

    private static void BuildPath(ref TweenSlot s, TweenExtra x)
    {
        var way = x.Points ?? Array.Empty<Vector3>();
        var pts = new Vector3[way.Length + 1];
        pts[0] = V3(s.From);
        Array.Copy(way, 0, pts, 1, way.Length);
        x.Points = pts;
        bool catmull = (s.Flags & SlotFlags.CatmullRom) != 0;
        int res = catmull ? Math.Max(1, x.Resolution) : 1;
        x.Resolution = res;
        int segments = Math.Max(1, pts.Length - 1);
        var lengths = new float[(segments * res) + 1];
        var prev = pts[0];
        float total = 0f;
        for (int i = 1; i < lengths.Length; i++)
        {
            var p = PathAt(pts, i / (float)res, catmull);
            total += Vector3.Distance(prev, p);
            lengths[i] = total;
            prev = p;
        }

        x.Lengths = lengths;
    }

    private static Vector3 PathPoint(TweenExtra x, float share, bool catmull)
    {
        var lengths = x.Lengths!;
        var pts = x.Points!;
        float total = lengths[^1];
        if (total <= 0f || pts.Length < 2)
        {
            return pts[^1];
        }

        float d = share * total;
        int lo = 0;
        int hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = lengths[hi] - lengths[lo];
        float within = span > 0f ? (d - lengths[lo]) / span : 0f;
        return PathAt(pts, (lo + within) / x.Resolution, catmull);
    }

    /// <summary>The point at parameter <paramref name="u"/> (segment index plus fraction) of a path through the points.</summary>
    internal static Vector3 PathAt(Vector3[] pts, float u, bool catmull)
    {
        int last = pts.Length - 1;
        if (last <= 0)
        {
            return pts[0];
        }

        int seg = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p1 = pts[seg];
        var p2 = pts[seg + 1];
        if (!catmull)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        // The ends repeat their point, so the curve starts and stops on them.
        var p0 = pts[Math.Max(seg - 1, 0)];
        var p3 = pts[Math.Min(seg + 2, last)];
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    // ---- sequences -----------------------------------------------------------------------------

    internal void AddToSequence(int seqIndex, int seqGen, float at, bool append, bool join, Tween child, float interval, Action? callback)
    {
        ref var s = ref Get(seqIndex, seqGen, out bool alive);
        if (!alive || s.Kind != TweenKind.Sequence || (s.Flags & SlotFlags.Started) != 0)
        {
            return;
        }

        var x = ExtraOf(seqIndex);
        x.Children ??= new List<SequenceEntry>();
        float start = join ? x.LastAppendStart : append ? s.Duration : at;
        if (interval > 0f)
        {
            s.Duration += interval;
            return;
        }

        if (callback is not null)
        {
            x.Children.Add(new SequenceEntry { Start = start, Length = 0f, Index = -1, Callback = callback });
            s.Duration = MathF.Max(s.Duration, start);
            return;
        }

        if (child.Runner != this || !IsAlive(child.Index, child.Generation) || child.Index == seqIndex)
        {
            return;
        }

        ref var c = ref Slot(child.Index);
        if ((c.Flags & (SlotFlags.Nested | SlotFlags.Started)) != 0)
        {
            return;
        }

        c.Flags |= SlotFlags.Nested;
        ref var childCold = ref Cold(child.Index);
        float begin = start + childCold.Delay;
        float length = c.Duration * Math.Max(1, childCold.Loops);
        x.Children.Add(new SequenceEntry { Start = begin, Length = length, Index = child.Index, Generation = child.Generation });
        if (append || join)
        {
            x.LastAppendStart = start;
        }

        s.Duration = MathF.Max(s.Duration, begin + length);
    }

    /// <summary>
    /// Puts every child where the sequence's local time says. Children not reached yet (but already
    /// started) go back to their start first, latest first; then the reached ones play forward in
    /// order, so the child that is running wins over earlier and later ones on the same property.
    /// Callbacks fire when the time passes them going forward.
    /// </summary>
    private void GotoSequence(int index, int gen, float time, int loopIndex)
    {
        var x = Cold(index).Extra;
        var list = x?.Children;
        if (x is null || list is null)
        {
            return;
        }

        if (x.SequenceLoop != loopIndex)
        {
            // A new loop re-arms the callbacks; a backward (yoyo) loop passes none.
            bool backwards = Slot(index).LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
            x.SequenceLoop = loopIndex;
            x.SequencePrevTime = backwards ? float.PositiveInfinity : -1f;
        }

        float prev = x.SequencePrevTime;
        x.SequencePrevTime = time;
        for (int j = list.Count - 1; j >= 0; j--)
        {
            var c = list[j];
            if (c.Index >= 0 && time < c.Start && IsAlive(c.Index, c.Generation) && (Slot(c.Index).Flags & SlotFlags.Started) != 0)
            {
                GotoChild(c, 0f);
                if (!IsAlive(index, gen))
                {
                    return;
                }
            }
        }

        for (int j = 0; j < list.Count; j++)
        {
            var c = list[j];
            if (time < c.Start)
            {
                continue;
            }

            if (c.Index < 0)
            {
                if (prev < c.Start)
                {
                    Invoke(c.Callback);
                }
            }
            else if (IsAlive(c.Index, c.Generation))
            {
                GotoChild(c, MathF.Min(time - c.Start, c.Length));
            }

            if (!IsAlive(index, gen))
            {
                return;
            }
        }
    }

    private void GotoChild(SequenceEntry c, float local)
    {
        ref var s = ref Slot(c.Index);
        int gen = s.Generation;
        if ((s.Flags & SlotFlags.Started) == 0 && !Begin(ref s, c.Index))
        {
            return;
        }

        int loops = Math.Max(1, Cold(c.Index).Loops);
        float dur = s.Duration;
        int li;
        float frac;
        if (dur <= 0f)
        {
            li = loops - 1;
            frac = 1f;
        }
        else
        {
            li = (int)(local / dur);
            if (li >= loops)
            {
                li = loops - 1;
                frac = 1f;
            }
            else
            {
                frac = (local - (li * dur)) / dur;
            }
        }

        s.LoopIndex = li;
        Apply(ref s, c.Index, li, frac, li);
        var x = Cold(c.Index).Extra;
        if (x is null || !Fire(c.Index, gen, x.OnUpdate))
        {
            return;
        }

        bool done = local >= c.Length;
        if (done && (s.Flags & SlotFlags.ChildComplete) == 0)
        {
            s.Flags |= SlotFlags.ChildComplete;
            Invoke(x.OnComplete);
        }
        else if (!done)
        {
            s.Flags &= ~SlotFlags.ChildComplete;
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
        if (!alive || Cold(index).Loops < 0 || (s.Flags & SlotFlags.Nested) != 0)
        {
            return;
        }

        if ((s.Flags & SlotFlags.Started) == 0 && !Begin(ref s, index))
        {
            return;
        }

        int last = Math.Max(1, Cold(index).Loops) - 1;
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
            cold.Target = target;
            s.Life = target as EngineObject;
        }
    }

    internal void SetPaused(int index, int gen, bool paused)
    {
        ref var s = ref Get(index, gen, out bool alive);
        if (alive)
        {
            s.Flags = paused ? s.Flags | SlotFlags.Paused : s.Flags & ~SlotFlags.Paused;
        }
    }

    /// <summary>Calls <paramref name="op"/> on every top-level tween whose id or target is <paramref name="key"/> (a sequence matches when one of its children does).</summary>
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

        public void Add(int index, int generation)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
            }

            Items[Count++] = new Entry(index, generation);
        }
    }

    private readonly record struct Entry(int Index, int Generation);
}
