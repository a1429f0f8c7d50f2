/*
 * Builds a sequence's timeline and plays it by placing its children at a given local time.
 * AddToSequence records each child or callback as a SequenceEntry and grows the sequence's
 * Duration to cover it, which works only until the sequence starts. GotoSequence takes a time and
 * loop index, rewinds started children that lie ahead, and hands reached ones to GotoChild, which
 * turns the time into a loop and fraction for Apply. Callbacks run in between and may kill tweens,
 * so generations are checked again after each entry.
 */
namespace Engine.Tweening;

/// <summary>Building sequences and driving their children from the timeline.</summary>
public sealed partial class TweenRunner
{
    // ---- sequences -----------------------------------------------------------------------------

    internal void AddToSequence(int seqIndex, int seqGen, float at, bool append, bool join, Tween child, float interval, Action? callback)
    {
        ref var s = ref Get(seqIndex, seqGen, out bool alive);
        if (!alive || s.Kind != TweenKind.Sequence || (s.Flags & SlotFlags.Started) != 0)
        {
            return;
        }

        var x = ExtraOf(seqIndex);
        x.Children ??= _childLists.Count > 0 ? _childLists.Pop() : new List<SequenceEntry>(4);
        // Join wins over append, which starts at the current end; at counts only when both are
        // false.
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

        // Nested keeps CanLane from putting the child in a lane, and a second sequence from taking
        // it.
        c.Flags |= SlotFlags.Nested;
        ref var childCold = ref Cold(child.Index);
        // The delay shifts the child within the timeline: appended at 1 with delay 0.5, duration 2
        // and 3 loops, it begins at 1.5, has length 6 and stretches the sequence to 7.5. Loops
        // below 1 count as one.
        float begin = start + childCold.Delay;
        float length = c.Duration * Math.Max(1, c.Loops);
        x.Children.Add(new SequenceEntry { Start = begin, Length = length, Index = child.Index, Generation = child.Generation });
        if (append || join)
        {
            // Kept without the delay, so a joined tween adds only its own.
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
            // -1 lies below a callback at 0, so that one fires too; infinity makes the prev <
            // c.Start test fail.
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

        // Entries run in the order they were added, not sorted by Start, so of two reached
        // children on one property the one added last wins.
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
                // Capped at the length, so a child already passed is held at its end.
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

        int loops = Math.Max(1, s.Loops);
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
            // With duration 2 and 3 loops, local 5 gives loop 2 at 0.5; local 6 divides to 3 and
            // is pulled back to the end of loop 2.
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
        // The flag lets OnComplete fire once while the child is held at its end; a step back below
        // its length re-arms it.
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
}
