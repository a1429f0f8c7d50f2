/*
 * Stores a replay's frames as differences from the frame before and rebuilds them.
 * FrameCodec.Write compares two FrameRecords, sets one flag bit per part that must be stored, and
 * writes those parts in a fixed order. Read takes the parts back in that same order, into a record
 * that still holds the previous frame, so frames can only be decoded in sequence from the start.
 * CopyInput carries the compared state over to the record used as "before". Data that fails Read's
 * checks ends in a ReplayFileException, which can leave the record partly filled.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Engine.Web;

namespace Desktop.Replay;

/// <summary>One web request's answer as the recording kept it: which request, its address's path, the answer.</summary>
internal sealed record RecordedAnswer(int Request, string Path, WebAnswer Answer);

/// <summary>
/// One frame of a recording: its real frame time, the input the game read, what happened around it
/// (the input source set again, focus changes, web answers delivered, attempt lines) and, once a
/// second of game time, a state check. The same object is filled frame after frame.
/// </summary>
internal sealed class FrameRecord
{
    public float Delta;
    public readonly InputState Input = new();
    public bool SourceSet;
    public readonly List<bool> Focus = new();
    public readonly List<RecordedAnswer> Answers = new();
    public readonly List<string> Lines = new();

    /// <summary>The overlay's live changes to the remote values, applied where the frame's input was read.</summary>
    public readonly List<Overlay.LiveAction> Live = new();
    /// <summary>
    /// Check has meaning only while this is true; clearing the flag leaves the old check in place.
    /// </summary>
    public bool HasCheck;
    public StateCheck Check;

    /// <summary>
    /// Leaves Delta and Input alone on purpose: Read calls this first and then relies on them still
    /// holding the previous frame's values.
    /// </summary>
    public void ClearEvents()
    {
        SourceSet = false;
        Focus.Clear();
        Answers.Clear();
        Lines.Clear();
        Live.Clear();
        HasCheck = false;
    }
}

/// <summary>
/// The frame encoding: a byte of flags, then only what changed since the frame before (frame time,
/// pointer, buttons, keys, fingers), the scroll when there is one, the events and the check.
/// Steady frames take one byte.
/// </summary>
internal static class FrameCodec
{
    /// <summary>
    /// Bits of the leading flags byte, which the eight of them fill completely. A frame with a new
    /// time and a moved pointer starts with 1 + 2 = 3, followed by three floats.
    /// </summary>
    private const byte DeltaChanged = 1;
    private const byte PointerChanged = 2;
    private const byte ButtonsChanged = 4;
    private const byte KeysChanged = 8;
    private const byte FingersChanged = 16;
    private const byte Scrolled = 32;
    private const byte HasEvents = 64;
    private const byte HasCheck = 128;

    /// <summary>
    /// Tags written ahead of the events, plain numbers rather than bits. Changing one makes
    /// existing recordings unreadable or misread.
    /// </summary>
    private const byte SourceEvent = 1;
    private const byte FocusEvent = 2;
    private const byte AnswerEvent = 3;
    private const byte LineEvent = 4;
    private const byte LiveEvent = 5;

    /// <summary>Bodies are kept up to this size (the game reads headers only); a longer one is kept cut.</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// The before record must equal what the reader holds at this point, or unflagged parts will
    /// silently replay with wrong values. It is only read here; bringing it up to date is the
    /// caller's job.
    /// </summary>
    public static void Write(ByteWriter w, FrameRecord now, FrameRecord before)
    {
        var a = now.Input;
        var b = before.Input;
        byte flags = 0;
        // Comparing bits keeps the replayed time exact: 0 and -0 count as different, while a NaN
        // equals the same NaN.
        if (BitConverter.SingleToInt32Bits(now.Delta) != BitConverter.SingleToInt32Bits(before.Delta))
        {
            flags |= DeltaChanged;
        }

        if (!Same(a.MousePosition, b.MousePosition))
        {
            flags |= PointerChanged;
        }

        if (Buttons(a) != Buttons(b))
        {
            flags |= ButtonsChanged;
        }

        if (!SameKeys(a, b))
        {
            flags |= KeysChanged;
        }

        if (!SameFingers(a, b))
        {
            flags |= FingersChanged;
        }

        // Scroll is tested against zero, not against the frame before, because Read resets it
        // whenever the flag is missing.
        if (a.ScrollDelta != Vector2.Zero)
        {
            flags |= Scrolled;
        }

        // Must count exactly what the event block below writes, since Read loops by this number. A
        // set source, two focus changes and one line give 4.
        int events = (now.SourceSet ? 1 : 0) + now.Focus.Count + now.Answers.Count + now.Lines.Count + now.Live.Count;
        if (events > 0)
        {
            flags |= HasEvents;
        }

        if (now.HasCheck)
        {
            flags |= HasCheck;
        }

        w.Byte(flags);
        if ((flags & DeltaChanged) != 0)
        {
            w.Float(now.Delta);
        }

        if ((flags & PointerChanged) != 0)
        {
            w.Float(a.MousePosition.X);
            w.Float(a.MousePosition.Y);
        }

        if ((flags & ButtonsChanged) != 0)
        {
            w.Byte(Buttons(a));
        }

        if ((flags & KeysChanged) != 0)
        {
            // The whole set is written, not the keys that changed, so releasing the last key is
            // stored as a count of 0.
            w.VarUInt((ulong)a.KeysHeld.Count);
            foreach (var key in a.KeysHeld)
            {
                w.VarUInt((ulong)key);
            }
        }

        if ((flags & FingersChanged) != 0)
        {
            w.VarUInt((ulong)a.Fingers.Count);
            foreach (var (id, p) in a.Fingers)
            {
                w.VarInt(id);
                w.Float(p.X);
                w.Float(p.Y);
            }
        }

        if ((flags & Scrolled) != 0)
        {
            w.Float(a.ScrollDelta.X);
            w.Float(a.ScrollDelta.Y);
        }

        if (events > 0)
        {
            w.VarUInt((ulong)events);
            // Events go out grouped by kind. Order within a kind survives, but whether a focus
            // change came before or after an answer in the same frame is not kept.
            if (now.SourceSet)
            {
                w.Byte(SourceEvent);
            }

            foreach (bool focus in now.Focus)
            {
                w.Byte(FocusEvent);
                w.Byte(focus ? (byte)1 : (byte)0);
            }

            foreach (var answer in now.Answers)
            {
                w.Byte(AnswerEvent);
                WriteAnswer(w, answer);
            }

            foreach (string line in now.Lines)
            {
                w.Byte(LineEvent);
                w.Text(line);
            }

            foreach (var live in now.Live)
            {
                w.Byte(LiveEvent);
                w.Byte((byte)live.Change);
                w.Text(live.Key);
                w.Text(live.Value);
            }
        }

        if (now.HasCheck)
        {
            now.Check.Write(w);
        }
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>, which holds the frame before (what did not change stays).</summary>
    public static void Read(ByteReader r, FrameRecord frame)
    {
        frame.ClearEvents();
        var input = frame.Input;
        byte flags = r.Byte();
        if ((flags & DeltaChanged) != 0)
        {
            frame.Delta = r.Float();
            // Checking only a changed time is enough: a kept one passed here in an earlier frame,
            // or is the record's starting value.
            if (!Engine.Hosting.GameLoop.IsFrameTime(frame.Delta))
            {
                // NaN or an age would never let the frame's fixed steps and timers end.
                throw new ReplayFileException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"the replay is damaged: a frame lasts {frame.Delta} s, and a frame takes 0 to {Engine.Hosting.GameLoop.MaxFrameSeconds} s."));
            }
        }

        if ((flags & PointerChanged) != 0)
        {
            input.MousePosition = Point(r);
        }

        if ((flags & ButtonsChanged) != 0)
        {
            byte buttons = r.Byte();
            // Unpacks what Buttons packed: 5 (binary 101) holds buttons 0 and 2 and releases
            // button 1. Higher bits are ignored.
            for (int i = 0; i < 3; i++)
            {
                input.MouseButtons[i] = (buttons & (1 << i)) != 0;
            }
        }

        if ((flags & KeysChanged) != 0)
        {
            input.KeysHeld.Clear();
            int n = r.Count(256);
            for (int i = 0; i < n; i++)
            {
                ulong key = r.VarUInt();
                // The range test has to come before the cast, which drops the high bits:
                // 4294967328 would turn into 32 and could pass as a real key.
                if (key > int.MaxValue || !Enum.IsDefined((KeyCode)(int)key))
                {
                    throw new ReplayFileException("the replay is damaged: a frame holds a key this game does not know.");
                }

                input.KeysHeld.Add((KeyCode)key);
            }
        }

        if ((flags & FingersChanged) != 0)
        {
            input.Fingers.Clear();
            int n = r.Count(64);
            for (int i = 0; i < n; i++)
            {
                int id = (int)r.VarInt();
                // Assigning by id means a repeated id keeps its last point instead of failing.
                input.Fingers[id] = Point(r);
            }
        }

        input.ScrollDelta = (flags & Scrolled) != 0 ? Point(r) : Vector2.Zero;

        if ((flags & HasEvents) != 0)
        {
            int n = r.Count(1 << 16);
            for (int i = 0; i < n; i++)
            {
                switch (r.Byte())
                {
                    case SourceEvent:
                        frame.SourceSet = true;
                        break;
                    case FocusEvent:
                        frame.Focus.Add(r.Byte() != 0);
                        break;
                    case AnswerEvent:
                        frame.Answers.Add(ReadAnswer(r));
                        break;
                    case LineEvent:
                        frame.Lines.Add(r.Text() ?? string.Empty);
                        break;
                    case LiveEvent:
                        byte change = r.Byte();
                        if (!Enum.IsDefined((Overlay.LiveChange)change))
                        {
                            throw new ReplayFileException("the replay is damaged: a frame holds a live change of an unknown kind.");
                        }

                        // Arguments are evaluated left to right, so the key is read before the
                        // value, as Write stored them.
                        frame.Live.Add(new Overlay.LiveAction((Overlay.LiveChange)change, r.Text() ?? string.Empty, r.Text() ?? string.Empty));
                        break;
                    default:
                        // Events carry no length, so an unknown one cannot be skipped: the reader
                        // would not know where the next begins.
                        throw new ReplayFileException("the replay is damaged: a frame holds an event of an unknown kind.");
                }
            }
        }

        frame.HasCheck = (flags & HasCheck) != 0;
        if (frame.HasCheck)
        {
            frame.Check = StateCheck.Read(r);
        }
    }

    // A place on the screen (or a scroll): a number, as input gives.
    private static Vector2 Point(ByteReader r)
    {
        // X is read before Y, matching Write. Infinities are refused as well as NaN.
        var p = new Vector2(r.Float(), r.Float());
        return float.IsFinite(p.X) && float.IsFinite(p.Y) ? p : throw new ReplayFileException("the replay is damaged: a frame's input is not a number.");
    }

    /// <summary>Copies the input and the frame time, without making anything new.</summary>
    public static void CopyInput(FrameRecord from, FrameRecord to)
    {
        // Frame time and input are all that Write compares, so this makes the target a valid
        // "before"; its events and check stay as they were.
        to.Delta = from.Delta;
        to.Input.CopyFrom(from.Input);
    }

    /// <summary>
    /// The field order here is the format, and ReadAnswer must follow it step by step.
    /// </summary>
    private static void WriteAnswer(ByteWriter w, RecordedAnswer recorded)
    {
        var a = recorded.Answer;
        w.VarUInt((ulong)recorded.Request);
        w.Text(recorded.Path);
        w.Byte((byte)a.Result);
        w.VarInt(a.ResponseCode);
        w.Text(a.Error);
        w.VarUInt((ulong)a.Headers.Count);
        foreach (var (name, value) in a.Headers)
        {
            w.Text(name);
            w.Text(value);
        }

        // A body of 20000 bytes keeps its first 16384. The text below is cut by the same number,
        // counted in chars.
        w.Bytes(a.Data.AsSpan(0, Math.Min(a.Data.Length, MaxBodyBytes)));
        w.Text(a.Text.Length > MaxBodyBytes ? a.Text[..MaxBodyBytes] : a.Text);
    }

    private static RecordedAnswer ReadAnswer(ByteReader r)
    {
        int request = r.Count(int.MaxValue);
        string path = r.Text() ?? string.Empty;
        byte result = r.Byte();
        // Relies on DataProcessingError being the highest result; a member added above it would be
        // refused here until this bound moves.
        if (result > (byte)WebRequestResult.DataProcessingError)
        {
            throw new ReplayFileException("the replay is damaged: a web answer has an unknown result.");
        }

        long code = r.VarInt();
        // Null is kept for the error, unlike the path and text, where it becomes an empty string.
        string? error = r.Text();
        int n = r.Count(1024);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < n; i++)
        {
            // The index is evaluated before the assigned value, so name then value matches the
            // writer. Names differing only in case share an entry, and the last value wins.
            headers[r.Text() ?? string.Empty] = r.Text() ?? string.Empty;
        }

        byte[] data = r.Bytes();
        string text = r.Text() ?? string.Empty;
        return new RecordedAnswer(request, path, new WebAnswer((WebRequestResult)result, code, error, headers, data, text));
    }

    private static bool Same(Vector2 a, Vector2 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>
    /// Buttons 0, 1 and 2 become bits 1, 2 and 4, so holding 0 and 2 gives 5.
    /// </summary>
    private static byte Buttons(InputState s) => (byte)((s.MouseButtons[0] ? 1 : 0) | (s.MouseButtons[1] ? 2 : 0) | (s.MouseButtons[2] ? 4 : 0));

    private static bool SameKeys(InputState a, InputState b)
    {
        // Without equal counts the loop would miss a released key: {A} against {A, B} finds A and
        // would pass as the same.
        if (a.KeysHeld.Count != b.KeysHeld.Count)
        {
            return false;
        }

        foreach (var key in a.KeysHeld)
        {
            if (!b.KeysHeld.Contains(key))
            {
                return false;
            }
        }

        return true;
    }

    private static bool SameFingers(InputState a, InputState b)
    {
        if (a.Fingers.Count != b.Fingers.Count)
        {
            return false;
        }

        foreach (var (id, p) in a.Fingers)
        {
            // A lifted finger replaced by one with another id fails the lookup even though the
            // counts match; a finger that moved fails on its point.
            if (!b.Fingers.TryGetValue(id, out var q) || !Same(p, q))
            {
                return false;
            }
        }

        return true;
    }
}
