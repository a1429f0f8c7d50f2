/*
 * Steps running tweens in lanes, groups whose entries share an easing, direction, overshoot, axis
 * mask and kind of target, held in parallel arrays. LaneFactory picks a closed generic TweenLane,
 * so the ease kernel, the direction and the writer are compiled into its Run loop. Add copies a
 * tween's state out of its runner slot, Run advances the time and writes values, and Evict copies
 * the state back. While Busy is set, Remove only marks a hole, and Sweep has to follow once the
 * flag is cleared. Entries that Wrap cannot keep inside a loop go to the runner's ReachedEnd.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweening;

/// <summary>What a lane writes its values to.</summary>
internal enum LaneKind : byte
{
    FloatValue,
    FloatSetter,
    Vector2Setter,
    Vector3Setter,
    ColorSetter,
    LocalPosition,
    Position,
    LocalScale,
    LocalEuler,
    Euler,
    /// <summary>
    /// The start is a quaternion and the change is Euler angles, scaled before they become a turn,
    /// so a change of more than a full turn is played out in full instead of being cut to the
    /// shortest arc.
    /// </summary>
    LocalAxisAdd,
    AxisAdd,
    /// <summary>
    /// The change is the end rotation itself, not an offset, and the writer blends between the two
    /// ends.
    /// </summary>
    LocalQuaternion,
    Quaternion,
    AnchorPos,
}

/// <summary>
/// Running tweens of one kind, easing, direction and clock, kept as parallel arrays so that a
/// frame steps them in one tight loop with the easing and the write compiled in. A tween sits in a
/// lane only while it is inside a loop with nothing per-frame to call back; the runner's general
/// step handles starts, loop ends and everything unusual, and moves tweens in and out.
/// </summary>
internal abstract class TweenLane
{
    /// <summary>
    /// Seconds into the current loop. The arrays of a lane, a subclass's own included, have the
    /// same length and share one index; positions from Count on hold no tween.
    /// </summary>
    public float[] Time = new float[16];
    /// <summary>
    /// Copied from the slot by Add and not handed back by Evict, since stepping never changes it.
    /// </summary>
    public float[] Duration = new float[16];

    /// <summary>The slot of each entry; -1 for an entry removed while the lane was running.</summary>
    public int[] Slots = new int[16];

    /// <summary>Loops finished and loops in all (-1 endless), so a loop wraps without going back to the slot.</summary>
    public int[] LoopIndex = new int[16];
    /// <summary>
    /// A copy of the slot's setting, which is why Tween.SetLoops calls Settle before it changes the
    /// loops of a tween in a lane.
    /// </summary>
    public int[] Loops = new int[16];
    /// <summary>
    /// Entries in use, counting holes until Sweep has removed them.
    /// </summary>
    public int Count;

    /// <summary>While true (the lane's loop is running), removals leave a hole to sweep afterwards.</summary>
    public bool Busy;
    /// <summary>
    /// Marked entries not yet swept; it lets Sweep stop as soon as the last hole is gone.
    /// </summary>
    public int Holes;

    /// <summary>
    /// Written to a slot's Lane by Add. It has to be above 0: Evict sets Lane to 0 for a tween
    /// outside the lanes, and Tween asks for lane values only when Lane is greater than 0.
    /// </summary>
    public int Id;
    public int Group;
    /// <summary>
    /// One amount for the whole lane, passed to the kernel for each entry, so tweens with different
    /// overshoots cannot share a lane.
    /// </summary>
    public float Overshoot;
    /// <summary>
    /// Bits 1, 2 and 4 select X, Y and Z. The mask is shared by all entries and must agree with the
    /// axes given to LaneFactory.Make, which picks a writer that ignores the mask when a move
    /// covers all three.
    /// </summary>
    public byte Axes;
    public LaneKind Kind;

    /// <summary>Loops wrap inside the lane (restart or incremental loops with no step callback).</summary>
    public bool WrapsInPlace;
    /// <summary>
    /// Makes Wrap call Rebase once for each loop it passes, so the next loop starts where the last
    /// one ended. It has no effect unless WrapsInPlace is set.
    /// </summary>
    public bool Incremental;

    /// <summary>Whether the loop calls code outside the engine (setters), which may throw.</summary>
    public abstract bool CallsOut { get; }

    /// <summary>Steps entries from <paramref name="i"/> by <paramref name="dt"/>; entries that reach their loop end are handed to the runner.</summary>
    public abstract int Run(TweenRunner runner, int i, float dt);

    /// <summary>Moves the entry's start on by one loop's change (incremental loops).</summary>
    public abstract void Rebase(int pos);

    /// <summary>
    /// Latest value of a float entry. Vector lanes return 0, in line with Tween.Value, which gives
    /// 0 for kinds other than float.
    /// </summary>
    public abstract float ValueAt(int pos);

    /// <summary>
    /// Copies the start, change and target to pos. Add calls it after growing the arrays and before
    /// Count takes in the new entry.
    /// </summary>
    protected abstract void Store(int pos, ref TweenSlot s, ref TweenCold cold);

    /// <summary>
    /// Hands back what the lane may have changed, such as a rebased start. Targets and setters are
    /// not copied back, because the lane only holds a second reference to them.
    /// </summary>
    protected abstract void Load(int pos, ref TweenSlot s, ref TweenCold cold);

    /// <summary>
    /// Copies the subclass's own arrays from one entry to another. A from of -1 means that the
    /// entry at to is vacated, and its references must be cleared so the lane does not keep a
    /// delegate or transform alive.
    /// </summary>
    protected abstract void MoveEntry(int from, int to);

    /// <summary>
    /// Grows the subclass's own arrays. A subclass that adds an array must cover it here as well as
    /// in Store and MoveEntry, or its entries fall out of step with Slots.
    /// </summary>
    protected abstract void Resize(int size);

    /// <summary>
    /// Appends a tween. From here on the lane holds the current time, loop index and start, and the
    /// slot's copies go stale until Evict, which is why Tween reads Value and CompletedLoops
    /// through the runner while the tween is in a lane.
    /// </summary>
    public void Add(int index, ref TweenSlot s, ref TweenCold cold)
    {
        int pos = Count;
        if (pos == Slots.Length)
        {
            // Doubling keeps appends cheap on average: the 17th entry takes the arrays from 16 to
            // 32. Array.Resize swaps in new arrays, while refs that a Run loop took earlier still
            // point into the old ones, so a lane must not grow under its running loop.
            int size = pos * 2;
            Array.Resize(ref Time, size);
            Array.Resize(ref Duration, size);
            Array.Resize(ref Slots, size);
            Array.Resize(ref LoopIndex, size);
            Array.Resize(ref Loops, size);
            Resize(size);
        }

        Time[pos] = s.LoopTime;
        Duration[pos] = s.Duration;
        Slots[pos] = index;
        LoopIndex[pos] = s.LoopIndex;
        Loops[pos] = s.Loops;
        Store(pos, ref s, ref cold);
        Count = pos + 1;
        // These two lead from the slot back to its entry, so LanePos has to be updated whenever
        // the entry moves, as Remove does.
        s.Lane = Id;
        s.LanePos = pos;
    }

    /// <summary>Takes an entry out, handing its running state back to its slot.</summary>
    public void Evict(TweenRunner runner, int pos)
    {
        // The state is read before Remove, which may copy the last entry over this position. The
        // time may lie past the loop end: an entry at 1.2 in a loop of 1.0 hands back 1.2, so the
        // overrun is not lost.
        int index = Slots[pos];
        ref var s = ref runner.Slot(index);
        s.LoopTime = Time[pos];
        s.LoopIndex = LoopIndex[pos];
        Load(pos, ref s, ref runner.Cold(index));
        s.Lane = 0;
        Remove(runner, pos);
    }

    /// <summary>Drops an entry (its state is not kept).</summary>
    public void Remove(TweenRunner runner, int pos)
    {
        if (Busy)
        {
            // The loop may be standing on it: mark it and sweep when the loop is done.
            Slots[pos] = -1;
            // Infinity is past the loop end, so a loop that has yet to reach this entry writes no
            // value for it. Wrap leaves it alone because its slot is -1, and ReachedEnd is then
            // called with -1.
            Time[pos] = float.PositiveInfinity;
            Holes++;
            return;
        }

        // Fills the gap with the last entry, so the arrays stay dense but the order is not kept.
        // Removing B from A, B, C, D gives A, D, C, and D's slot gets LanePos 1.
        int last = Count - 1;
        if (pos != last)
        {
            Time[pos] = Time[last];
            Duration[pos] = Duration[last];
            LoopIndex[pos] = LoopIndex[last];
            Loops[pos] = Loops[last];
            int moved = Slots[last];
            Slots[pos] = moved;
            MoveEntry(last, pos);
            // A hole has slot -1, and so no slot whose position needs updating.
            if (moved >= 0)
            {
                runner.Slot(moved).LanePos = pos;
            }
        }

        // Runs even when pos was the last entry and nothing moved, so that the vacated position
        // drops its references.
        MoveEntry(-1, last);
        Count = last;
    }

    /// <summary>Sweeps the holes left by removals during the loop.</summary>
    public void Sweep(TweenRunner runner)
    {
        // Busy must be false by now, or Remove would only mark the holes again. Going from the
        // back means everything after pos is already swept, so a hole is filled by a live entry.
        // With slots 4, -1, 7, -1 the end is dropped first, then the hole at 1 takes slot 7,
        // leaving 4, 7.
        for (int pos = Count - 1; pos >= 0 && Holes > 0; pos--)
        {
            if (Slots[pos] < 0)
            {
                Holes--;
                Remove(runner, pos);
            }
        }

        Holes = 0;
    }

    /// <summary>
    /// Wraps an entry that passed its loop end, as often as it has loops to spare, and returns its
    /// time: inside a loop again, or still at or past the end (its last loop ended, or it was
    /// removed) and the runner takes over. The time is returned, not passed by reference, so the
    /// loops that call this keep theirs in a register.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    protected float Wrap(int pos, float t, float d)
    {
        // Without in-place wrapping, each loop end is left to the runner; a yoyo needs this
        // because its next loop plays the other way and belongs in another lane. The slot test
        // keeps out removed entries, whose infinite time would never fall below d in the loop that
        // follows.
        if (!WrapsInPlace || Slots[pos] < 0)
        {
            return t;
        }

        int loops = Loops[pos];
        int index = LoopIndex[pos];
        // The index counts finished loops, so the last loop is never wrapped. With d = 0.5, t =
        // 1.3 and 3 loops from index 0, t becomes 0.8 and then 0.3 at index 2. With 2 loops it
        // stops at 0.8 and index 1, still past the end, and the runner takes over. An endless
        // entry needs d above 0 for this to finish.
        while (t >= d && (loops < 0 || index + 1 < loops))
        {
            t -= d;
            index++;
            if (Incremental)
            {
                Rebase(pos);
            }
        }

        LoopIndex[pos] = index;
        return t;
    }

    /// <summary>
    /// Gives the first element, from which the Run loops step with Unsafe.Add and no bounds checks.
    /// That holds because they stay below Count, and Add grows the arrays before Count can pass
    /// their length.
    /// </summary>
    protected static ref T At<T>(T[] array) => ref MemoryMarshal.GetArrayDataReference(array);
}

/// <summary>Which way a lane's entries play their easing: forward, or backward on the odd loops of a yoyo.</summary>
internal interface ILaneDirection
{
    /// <summary>
    /// Called with t below d, since Run sends everything else to the runner. Being static on a
    /// struct type argument, it can be inlined without an instance.
    /// </summary>
    static abstract float Fraction(float t, float d);
}

internal struct Forward : ILaneDirection
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Fraction(float t, float d) => t / d;
}

/// <summary>
/// Mirrors the time rather than the eased value: at t = 0.25 of d = 1 the kernel is given 0.75, so
/// the tween retraces the forward curve from its end to its start.
/// </summary>
internal struct Backward : ILaneDirection
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Fraction(float t, float d) => 1f - (t / d);
}

/// <summary>Float tweens: start, change and latest value per entry, and a setter when the tween has one.</summary>
internal abstract class FloatLane : TweenLane
{
    /// <summary>
    /// Value at the start of the current loop; Rebase moves it on in incremental loops.
    /// </summary>
    public float[] From = new float[16];
    /// <summary>
    /// End minus start, so an eased fraction of 1 lands on the end value.
    /// </summary>
    public float[] Change = new float[16];
    /// <summary>
    /// Result of the latest step, kept so that it can be read between frames and handed back to the
    /// slot.
    /// </summary>
    public float[] Value = new float[16];

    public override float ValueAt(int pos) => Value[pos];

    /// <summary>
    /// With From 2 and Change 3, the first loop runs from 2 to 5 and the next from 5 to 8. Value is
    /// left as it is, because Run computes it right after the wrap.
    /// </summary>
    public override void Rebase(int pos) => From[pos] += Change[pos];

    /// <summary>
    /// The slot packs a float tween into From: X is the start, Y the change and Z the latest value.
    /// Load must keep that order, as Tween.Value reads Z once a started tween is out of its lane.
    /// </summary>
    protected override void Store(int pos, ref TweenSlot s, ref TweenCold cold)
    {
        From[pos] = s.From.X;
        Change[pos] = s.From.Y;
        Value[pos] = s.From.Z;
    }

    protected override void Load(int pos, ref TweenSlot s, ref TweenCold cold) => s.From = new Vector4(From[pos], Change[pos], Value[pos], 0f);

    protected override void MoveEntry(int from, int to)
    {
        if (from >= 0)
        {
            From[to] = From[from];
            Change[to] = Change[from];
            Value[to] = Value[from];
        }
    }

    protected override void Resize(int size)
    {
        Array.Resize(ref From, size);
        Array.Resize(ref Change, size);
        Array.Resize(ref Value, size);
    }
}

/// <summary>Value-only float tweens: the value stays in the lane, read through the handle.</summary>
internal sealed class FloatValueLane<TEase, TDir> : FloatLane
    where TEase : struct, IEaseKernel
    where TDir : struct, ILaneDirection
{
    public override bool CallsOut => false;

    public override int Run(TweenRunner runner, int i, float dt)
    {
        // Read once, so entries appended while the loop runs are not stepped by this call. The
        // locals and refs spare the loop from reloading fields for each entry.
        int n = Count;
        float s = Overshoot;
        ref float time = ref At(Time);
        ref float duration = ref At(Duration);
        ref float from = ref At(From);
        ref float change = ref At(Change);
        ref float value = ref At(Value);
        for (; i < n; i++)
        {
            float t = Unsafe.Add(ref time, i) + dt;
            float d = Unsafe.Add(ref duration, i);
            if (t >= d)
            {
                t = Wrap(i, t, d);
                if (t >= d)
                {
                    // Stored before the call so that an Evict of this entry passes the overrun on
                    // to the slot. Value still holds the result of the previous step.
                    Unsafe.Add(ref time, i) = t;
                    runner.ReachedEnd(Slots[i]);
                    continue;
                }
            }

            Unsafe.Add(ref time, i) = t;

            // If the kernel returns 0.5, a start of 2 and a change of 3 give 2 + 3 * 0.5 = 3.5.
            Unsafe.Add(ref value, i) = Unsafe.Add(ref from, i) + (Unsafe.Add(ref change, i) * TEase.At(TDir.Fraction(t, d), s));
        }

        return n;
    }

}

/// <summary>Float tweens with a setter delegate: the loop computes and keeps the value, then calls the setter.</summary>
internal sealed class FloatSetterLane<TEase, TDir> : FloatLane
    where TEase : struct, IEaseKernel
    where TDir : struct, ILaneDirection
{
    public Action<float>[] Setters = new Action<float>[16];

    public override bool CallsOut => true;

    public override int Run(TweenRunner runner, int i, float dt)
    {
        int n = Count;
        float s = Overshoot;
        ref float time = ref At(Time);
        ref float duration = ref At(Duration);
        ref float from = ref At(From);
        ref float change = ref At(Change);
        ref float value = ref At(Value);
        ref Action<float> setters = ref At(Setters);
        for (; i < n; i++)
        {
            float t = Unsafe.Add(ref time, i) + dt;
            float d = Unsafe.Add(ref duration, i);
            if (t >= d)
            {
                t = Wrap(i, t, d);
                if (t >= d)
                {
                    Unsafe.Add(ref time, i) = t;
                    runner.ReachedEnd(Slots[i]);
                    continue;
                }
            }

            // Time and value are stored before the setter runs. The setter may remove its own
            // tween, which marks the entry with an infinite time, and a write after the call would
            // overwrite that mark.
            Unsafe.Add(ref time, i) = t;

            float v = Unsafe.Add(ref from, i) + (Unsafe.Add(ref change, i) * TEase.At(TDir.Fraction(t, d), s));
            Unsafe.Add(ref value, i) = v;
            // Records which entry is calling out. If the setter throws, the loop is left here, and
            // Run can be entered again with i set past this entry.
            runner.LaneCursor = i;
            Unsafe.Add(ref setters, i)(v);
        }

        return n;
    }

    protected override void Store(int pos, ref TweenSlot s, ref TweenCold cold)
    {
        base.Store(pos, ref s, ref cold);
        // Unsafe.As checks nothing, so the slot's Setter must really be a delegate taking one
        // float.
        Setters[pos] = Unsafe.As<Action<float>>(s.Setter!);
    }

    protected override void MoveEntry(int from, int to)
    {
        base.MoveEntry(from, to);
        // Null lets go of the delegate, and of whatever it captures, once the entry is vacated.
        Setters[to] = from >= 0 ? Setters[from] : null!;
    }

    protected override void Resize(int size)
    {
        base.Resize(size);
        Array.Resize(ref Setters, size);
    }
}

/// <summary>
/// How a vector lane stores and writes one value: to a transform, a rectangle, or a setter delegate.
/// <typeparamref name="TVec"/> is the stored vector, as wide as the kind needs (three components for
/// positions, scales and angles; four for colours and quaternions), so the loop reads no more than it uses.
/// </summary>
internal interface IVectorWrite<TVec>
    where TVec : unmanaged
{
    /// <summary>True when the target is an engine object whose destruction ends the tween.</summary>
    static abstract bool HasLife { get; }

    /// <summary>
    /// True when Write runs a caller's delegate. Run then records the entry in LaneCursor first,
    /// since the call may throw.
    /// </summary>
    static abstract bool CallsOut { get; }

    /// <summary>
    /// Narrows the slot's four components to the stored width; the three-component writers drop W.
    /// </summary>
    static abstract TVec Pack(in Vector4 v);

    /// <summary>
    /// Widens the stored vector again for the slot. The three-component writers fill W with 0, so
    /// whatever W held before Pack is not restored.
    /// </summary>
    static abstract Vector4 Unpack(in TVec v);

    /// <summary>
    /// The eased fraction k can leave the range 0 to 1 with easings that overshoot, so a writer
    /// must not rely on that range. The target is reinterpreted without a check, so the writer has
    /// to match the object stored in the slot's Setter.
    /// </summary>
    static abstract void Write(object target, in TVec from, in TVec change, float k, byte axes);

    /// <summary>
    /// Makes from the start of the next incremental loop, in whatever way the kind combines a start
    /// with a change.
    /// </summary>
    static abstract void Rebase(ref TVec from, in TVec change);
}

/// <summary>Tweens of vectors, colours, positions, scales, rotations and anchors: start, change and target per entry.</summary>
internal sealed class VectorLane<TEase, TDir, TWrite, TVec> : TweenLane
    where TEase : struct, IEaseKernel
    where TDir : struct, ILaneDirection
    where TWrite : struct, IVectorWrite<TVec>
    where TVec : unmanaged
{
    /// <summary>Start and change side by side: one stream for the loop to read, one register less to keep.</summary>
    public Motion[] Motions = new Motion[16];
    /// <summary>
    /// The slot's Setter object: a transform, a rectangle or a delegate, whichever TWrite casts to.
    /// </summary>
    public object[] Targets = new object[16];

    public struct Motion
    {
        public TVec From;
        /// <summary>
        /// An offset for positions, scales, plain angles, colours and setter values; Euler angles
        /// for the axis-add kinds; the end rotation for the quaternion kinds.
        /// </summary>
        public TVec Change;
    }

    public override bool CallsOut => TWrite.CallsOut;

    public override int Run(TweenRunner runner, int i, float dt)
    {
        int n = Count;
        float s = Overshoot;
        byte axes = Axes;
        ref float time = ref At(Time);
        ref float duration = ref At(Duration);
        ref Motion motions = ref At(Motions);
        ref object targets = ref At(Targets);
        for (; i < n; i++)
        {
            float t = Unsafe.Add(ref time, i) + dt;
            float d = Unsafe.Add(ref duration, i);
            object target = Unsafe.Add(ref targets, i);
            if (t >= d)
            {
                t = Wrap(i, t, d);
            }

            // The time is tested first, so the target of a removed entry is not examined. A
            // destroyed target leaves by the same branch with its time possibly still below d, so
            // ReachedEnd does not always mean that a loop has ended. HasLife is fixed for each
            // writer, which lets the JIT drop the check in setter lanes.
            if (t >= d || (TWrite.HasLife && Unsafe.As<EngineObject>(target).IsDestroyed))
            {
                Unsafe.Add(ref time, i) = t;
                runner.ReachedEnd(Slots[i]);
                continue;
            }

            Unsafe.Add(ref time, i) = t;

            // Fixed for each writer too, so lanes that write to transforms can be compiled without
            // this store.
            if (TWrite.CallsOut)
            {
                runner.LaneCursor = i;
            }

            ref Motion m = ref Unsafe.Add(ref motions, i);
            TWrite.Write(target, in m.From, in m.Change, TEase.At(TDir.Fraction(t, d), s), axes);
        }

        return n;
    }

    public override void Rebase(int pos)
    {
        ref var m = ref Motions[pos];
        TWrite.Rebase(ref m.From, in m.Change);
    }

    public override float ValueAt(int pos) => 0f;

    protected override void Store(int pos, ref TweenSlot s, ref TweenCold cold)
    {
        // Vector kinds keep their change in the cold record, unlike floats, whose start and change
        // fit together in the slot's From.
        Motions[pos] = new Motion { From = TWrite.Pack(s.From), Change = TWrite.Pack(cold.Change) };
        Targets[pos] = s.Setter!;
    }

    protected override void Load(int pos, ref TweenSlot s, ref TweenCold cold)
    {
        s.From = TWrite.Unpack(Motions[pos].From);
        cold.Change = TWrite.Unpack(Motions[pos].Change);
    }

    protected override void MoveEntry(int from, int to)
    {
        if (from >= 0)
        {
            Motions[to] = Motions[from];
            Targets[to] = Targets[from];
        }
        else
        {
            // Only the reference needs clearing. Motions holds plain numbers, TVec being
            // unmanaged, and a later Add overwrites them.
            Targets[to] = null!;
        }
    }

    protected override void Resize(int size)
    {
        Array.Resize(ref Motions, size);
        Array.Resize(ref Targets, size);
    }
}

/// <summary>The writers of the vector lanes; each matches the runner's general write for its kind.</summary>
internal static class LaneWrites
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 V3(in Vector4 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static System.Numerics.Quaternion Q(in Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Takes v on the axes whose bit is set and the current value on the others: axes 2 gives
    /// cur.X, v.Y, cur.Z. Separate X and Y tweens can therefore run on one transform without
    /// undoing each other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Pick(Vector3 v, Vector3 cur, byte axes)
        => axes == 7 ? v : new Vector3((axes & 1) != 0 ? v.X : cur.X, (axes & 2) != 0 ? v.Y : cur.Y, (axes & 4) != 0 ? v.Z : cur.Z);

    /// <summary>
    /// Stored as three components although the setter takes two; Z is carried along and rebased but
    /// not written.
    /// </summary>
    public struct Vector2Setter : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => false;

        public static bool CallsOut => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
            => Unsafe.As<Action<Vector2>>(target)(new Vector2(from.X + (change.X * k), from.Y + (change.Y * k)));

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct Vector3Setter : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => false;

        public static bool CallsOut => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
            => Unsafe.As<Action<Vector3>>(target)(from + (change * k));

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct ColorSetter : IVectorWrite<Vector4>
    {
        public static Vector4 Pack(in Vector4 v) => v;

        public static Vector4 Unpack(in Vector4 v) => v;

        public static bool HasLife => false;

        public static bool CallsOut => true;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector4 from, in Vector4 change, float k, byte axes)
        {
            // No clamping happens here, so an overshooting ease can pass components beyond the
            // start and end colours to the setter.
            var v = from + (change * k);
            Unsafe.As<Action<Color>>(target)(new Color(v.X, v.Y, v.Z, v.W));
        }

        public static void Rebase(ref Vector4 from, in Vector4 change) => from += change;
    }

    /// <summary>
    /// Serves moves that leave out an axis. The current position is read again at each step, so
    /// whatever else moves the other axes is kept.
    /// </summary>
    public struct LocalPosition : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
        {
            var tr = Unsafe.As<Transform>(target);
            var v = from + (change * k);
            tr.LocalPosition = axes == 7 ? v : Pick(v, tr.LocalPosition, axes);
        }

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    /// <summary>
    /// LaneFactory chooses this for axes 7. Ignoring the mask saves each entry a test and keeps the
    /// current position from being read.
    /// </summary>
    public struct LocalPositionAll : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
        {
            var tr = Unsafe.As<Transform>(target);
            var v = from + (change * k);
            tr.LocalPosition = v;
        }

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct Position : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
        {
            var tr = Unsafe.As<Transform>(target);
            var v = from + (change * k);
            tr.Position = axes == 7 ? v : Pick(v, tr.Position, axes);
        }

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct PositionAll : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
        {
            var tr = Unsafe.As<Transform>(target);
            var v = from + (change * k);
            tr.Position = v;
        }

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct LocalScale : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
            => Unsafe.As<Transform>(target).LocalScale = from + (change * k);

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    /// <summary>
    /// Blends the angles and builds the rotation from the result, so the turn follows the angles as
    /// given, unlike LocalQuaternion, which takes an arc between two rotations.
    /// </summary>
    public struct LocalEuler : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
            => Unsafe.As<Transform>(target).LocalRotation = MathUtil.Euler(from + (change * k));

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    public struct Euler : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
            => Unsafe.As<Transform>(target).Rotation = MathUtil.Euler(from + (change * k));

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    /// <summary>
    /// Here from is a quaternion and change holds Euler angles in X, Y and Z. The angles are scaled
    /// by k before they become a turn, and multiplying that turn on the right applies it about the
    /// start rotation's own axes.
    /// </summary>
    public struct LocalAxisAdd : IVectorWrite<Vector4>
    {
        public static Vector4 Pack(in Vector4 v) => v;

        public static Vector4 Unpack(in Vector4 v) => v;

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector4 from, in Vector4 change, float k, byte axes)
            => Unsafe.As<Transform>(target).LocalRotation = Q(from) * MathUtil.Euler(V3(change) * k);

        /// <summary>
        /// Adding components would not combine two rotations, so the full turn of one loop is
        /// multiplied onto the start instead.
        /// </summary>
        public static void Rebase(ref Vector4 from, in Vector4 change) => from = AddTurn(from, change);
    }

    public struct AxisAdd : IVectorWrite<Vector4>
    {
        public static Vector4 Pack(in Vector4 v) => v;

        public static Vector4 Unpack(in Vector4 v) => v;

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector4 from, in Vector4 change, float k, byte axes)
            => Unsafe.As<Transform>(target).Rotation = Q(from) * MathUtil.Euler(V3(change) * k);

        public static void Rebase(ref Vector4 from, in Vector4 change) => from = AddTurn(from, change);
    }

    /// <summary>
    /// Here from and change are the two ends of the rotation, and Slerp follows the shorter arc
    /// between them.
    /// </summary>
    public struct LocalQuaternion : IVectorWrite<Vector4>
    {
        public static Vector4 Pack(in Vector4 v) => v;

        public static Vector4 Unpack(in Vector4 v) => v;

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector4 from, in Vector4 change, float k, byte axes)
            => Unsafe.As<Transform>(target).LocalRotation = System.Numerics.Quaternion.Slerp(Q(from), Q(change), k);

        /// <summary>
        /// Left empty because change is an end rotation and not an offset: an incremental loop
        /// repeats the same arc from the same start.
        /// </summary>
        public static void Rebase(ref Vector4 from, in Vector4 change)
        {
        }
    }

    public struct WorldQuaternion : IVectorWrite<Vector4>
    {
        public static Vector4 Pack(in Vector4 v) => v;

        public static Vector4 Unpack(in Vector4 v) => v;

        public static bool HasLife => true;

        public static bool CallsOut => false;

        public static void Write(object target, in Vector4 from, in Vector4 change, float k, byte axes)
            => Unsafe.As<Transform>(target).Rotation = System.Numerics.Quaternion.Slerp(Q(from), Q(change), k);

        public static void Rebase(ref Vector4 from, in Vector4 change)
        {
        }
    }

    public struct AnchorPos : IVectorWrite<Vector3>
    {
        public static Vector3 Pack(in Vector4 v) => new(v.X, v.Y, v.Z);

        public static Vector4 Unpack(in Vector3 v) => new(v, 0f);

        public static bool HasLife => true;

        public static bool CallsOut => false;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(object target, in Vector3 from, in Vector3 change, float k, byte axes)
        {
            var rt = Unsafe.As<RectTransform>(target);
            var v = new Vector2(from.X + (change.X * k), from.Y + (change.Y * k));
            // Only bits 1 and 2 matter for an anchor. A mask of 3 also enters this branch and
            // takes both components from v, while 1 or 2 keeps the current value of the other one.
            if (axes != 7)
            {
                var cur = rt.AnchoredPosition;
                v = new Vector2((axes & 1) != 0 ? v.X : cur.X, (axes & 2) != 0 ? v.Y : cur.Y);
            }

            rt.AnchoredPosition = v;
        }

        public static void Rebase(ref Vector3 from, in Vector3 change) => from += change;
    }

    /// <summary>The start of an incremental "add angles" rotation after one more loop.</summary>
    internal static Vector4 AddTurn(in Vector4 from, in Vector4 change)
    {
        // Normalizing at each loop keeps rounding errors from building up, which would slowly take
        // the quaternion away from unit length. From no rotation, with a quarter turn as the
        // change, the following loops start at a quarter turn, then at a half turn.
        var q = System.Numerics.Quaternion.Normalize(Q(from) * MathUtil.Euler(change.X, change.Y, change.Z));
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}

/// <summary>Makes the lane type for a kind, easing and direction; each combination compiles to its own loop.</summary>
internal static class LaneFactory
{
    /// <summary>
    /// Only selects the type: the caller still has to set Id, Axes, Overshoot and the wrap flags
    /// before the lane runs. An ease without an arm of its own gets the linear kernel, and
    /// Ease.Curve is one of them, so a curve-eased tween must stay out of the lanes.
    /// </summary>
    public static TweenLane Make(Ease ease, bool backward, LaneKind kind, byte axes) => ease switch
    {
        Ease.InSine => Dir<EaseKernels.InSine>(backward, kind, axes),
        Ease.OutSine => Dir<EaseKernels.OutSine>(backward, kind, axes),
        Ease.InOutSine => Dir<EaseKernels.InOutSine>(backward, kind, axes),
        Ease.InQuad => Dir<EaseKernels.InQuad>(backward, kind, axes),
        Ease.OutQuad => Dir<EaseKernels.OutQuad>(backward, kind, axes),
        Ease.InOutQuad => Dir<EaseKernels.InOutQuad>(backward, kind, axes),
        Ease.InCubic => Dir<EaseKernels.InCubic>(backward, kind, axes),
        Ease.OutCubic => Dir<EaseKernels.OutCubic>(backward, kind, axes),
        Ease.InOutCubic => Dir<EaseKernels.InOutCubic>(backward, kind, axes),
        Ease.InQuart => Dir<EaseKernels.InQuart>(backward, kind, axes),
        Ease.OutQuart => Dir<EaseKernels.OutQuart>(backward, kind, axes),
        Ease.InOutQuart => Dir<EaseKernels.InOutQuart>(backward, kind, axes),
        Ease.InQuint => Dir<EaseKernels.InQuint>(backward, kind, axes),
        Ease.OutQuint => Dir<EaseKernels.OutQuint>(backward, kind, axes),
        Ease.InOutQuint => Dir<EaseKernels.InOutQuint>(backward, kind, axes),
        Ease.InExpo => Dir<EaseKernels.InExpo>(backward, kind, axes),
        Ease.OutExpo => Dir<EaseKernels.OutExpo>(backward, kind, axes),
        Ease.InOutExpo => Dir<EaseKernels.InOutExpo>(backward, kind, axes),
        Ease.InCirc => Dir<EaseKernels.InCirc>(backward, kind, axes),
        Ease.OutCirc => Dir<EaseKernels.OutCirc>(backward, kind, axes),
        Ease.InOutCirc => Dir<EaseKernels.InOutCirc>(backward, kind, axes),
        Ease.InElastic => Dir<EaseKernels.InElastic>(backward, kind, axes),
        Ease.OutElastic => Dir<EaseKernels.OutElastic>(backward, kind, axes),
        Ease.InOutElastic => Dir<EaseKernels.InOutElastic>(backward, kind, axes),
        Ease.InBack => Dir<EaseKernels.InBack>(backward, kind, axes),
        Ease.OutBack => Dir<EaseKernels.OutBack>(backward, kind, axes),
        Ease.InOutBack => Dir<EaseKernels.InOutBack>(backward, kind, axes),
        Ease.InBounce => Dir<EaseKernels.InBounce>(backward, kind, axes),
        Ease.OutBounce => Dir<EaseKernels.OutBounce>(backward, kind, axes),
        Ease.InOutBounce => Dir<EaseKernels.InOutBounce>(backward, kind, axes),
        _ => Dir<EaseKernels.Linear>(backward, kind, axes),
    };

    /// <summary>
    /// Turns the direction into a type argument, so Run has no branch on it for each entry. A yoyo
    /// tween therefore needs a different lane for its odd loops than for its even ones.
    /// </summary>
    private static TweenLane Dir<TEase>(bool backward, LaneKind kind, byte axes)
        where TEase : struct, IEaseKernel
        => backward ? Kind<TEase, Backward>(kind, axes) : Kind<TEase, Forward>(kind, axes);

    // Moves of all three axes get a writer that never reads the current position.
    private static TweenLane Kind<TEase, TDir>(LaneKind kind, byte axes)
        where TEase : struct, IEaseKernel
        where TDir : struct, ILaneDirection
        => kind switch
        {
            // Each arm closes the lane over struct arguments, for which the runtime compiles
            // separate code. The vector type given last must be the one its writer implements. The
            // final arm serves AnchorPos and also any kind without an arm, so a new LaneKind needs
            // its own arm before it.
            LaneKind.FloatValue => new FloatValueLane<TEase, TDir>(),
            LaneKind.FloatSetter => new FloatSetterLane<TEase, TDir>(),
            LaneKind.Vector2Setter => new VectorLane<TEase, TDir, LaneWrites.Vector2Setter, Vector3>(),
            LaneKind.Vector3Setter => new VectorLane<TEase, TDir, LaneWrites.Vector3Setter, Vector3>(),
            LaneKind.ColorSetter => new VectorLane<TEase, TDir, LaneWrites.ColorSetter, Vector4>(),
            LaneKind.LocalPosition when axes == 7 => new VectorLane<TEase, TDir, LaneWrites.LocalPositionAll, Vector3>(),
            LaneKind.LocalPosition => new VectorLane<TEase, TDir, LaneWrites.LocalPosition, Vector3>(),
            LaneKind.Position when axes == 7 => new VectorLane<TEase, TDir, LaneWrites.PositionAll, Vector3>(),
            LaneKind.Position => new VectorLane<TEase, TDir, LaneWrites.Position, Vector3>(),
            LaneKind.LocalScale => new VectorLane<TEase, TDir, LaneWrites.LocalScale, Vector3>(),
            LaneKind.LocalEuler => new VectorLane<TEase, TDir, LaneWrites.LocalEuler, Vector3>(),
            LaneKind.Euler => new VectorLane<TEase, TDir, LaneWrites.Euler, Vector3>(),
            LaneKind.LocalAxisAdd => new VectorLane<TEase, TDir, LaneWrites.LocalAxisAdd, Vector4>(),
            LaneKind.AxisAdd => new VectorLane<TEase, TDir, LaneWrites.AxisAdd, Vector4>(),
            LaneKind.LocalQuaternion => new VectorLane<TEase, TDir, LaneWrites.LocalQuaternion, Vector4>(),
            LaneKind.Quaternion => new VectorLane<TEase, TDir, LaneWrites.WorldQuaternion, Vector4>(),
            _ => new VectorLane<TEase, TDir, LaneWrites.AnchorPos, Vector3>(),
        };
}
