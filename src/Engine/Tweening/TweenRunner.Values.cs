/*
 * Turns a tween's progress into a value and writes it to the tween's target. Apply is the way in:
 * the stepping and completing code passes a loop index and a fraction, which it eases and then
 * routes by kind. Begin must have run first, because it takes the start into From, usually turns
 * Change from an end value into a difference, and has BuildShake or BuildPath fill the buffers
 * that ApplyShake and PathPoint read. Setter holds a delegate or a transform depending on the
 * kind, and the casts are unchecked, so kind and Setter must agree.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>Writing each kind of tween's value: value setters, transforms, shakes, jumps and paths.</summary>
public sealed partial class TweenRunner
{
    // ---- applying values -----------------------------------------------------------------------

    /// <summary>Writes the tween's value for a point of a loop. <paramref name="extraLoops"/> adds whole changes (incremental loops not rebased).</summary>
    private void Apply(ref TweenSlot s, int index, int loopIndex, float fraction, int extraLoops)
    {
        ref var cold = ref Cold(index);
        // Odd yoyo loops mirror the fraction before easing, so the way back retraces the same
        // values: loop 1 at 0.25 eases 0.75.
        float f = s.LoopType == LoopType.Yoyo && (loopIndex & 1) == 1 ? 1f - fraction : fraction;
        float e = s.Ease == Ease.Curve ? EvaluateCurve(cold.Extra, f) : Easing.Evaluate(s.Ease, f, s.Overshoot);
        // Normal stepping passes 0 because Rebase has already moved From. Complete skips rebasing:
        // with 3 loops, finished from loop 0, it passes 2, so k is 1 + 2 = 3 whole changes.
        float k = s.LoopType == LoopType.Incremental ? e + extraLoops : e;
        bool snap = (s.Flags & SlotFlags.Snapping) != 0;
        switch (s.Kind)
        {
            case TweenKind.Float:
                {
                    // A float tween keeps its start in From.X and its change in From.Y, so Change
                    // isn't read here.
                    float v = s.From.X + (s.From.Y * k);
                    v = snap ? MathF.Round(v) : v;
                    // The latest value stays in From.Z, the only place it goes when there is no
                    // setter.
                    s.From.Z = v;
                    if (s.Setter is not null)
                    {
                        Unsafe.As<Action<float>>(s.Setter)(v);
                    }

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
                    // Axes is a bit mask (1 for X, 2 for Y); an axis left out is read back from
                    // the target, so other code can still move it.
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
                    // For LocalAxisAdd, From holds a quaternion and the added turn is multiplied
                    // on its right, so it acts about the object's own axes. The other modes keep
                    // Euler angles in From and interpolate those.
                    Quaternion q = s.RotateMode == RotateMode.LocalAxisAdd
                        ? ToQuaternion(s.From) * MathUtil.Euler(V3(cold.Change) * k)
                        : MathUtil.Euler(V3(s.From) + (V3(cold.Change) * k));
                    WriteRotation(ref s, q);
                    break;
                }

            case TweenKind.RotateQuaternion:
                // Change still holds the end rotation here, not a difference. The share is e, so
                // incremental loops don't accumulate, matching Rebase, which skips this kind.
                WriteRotation(ref s, Quaternion.Slerp(ToQuaternion(s.From), ToQuaternion(cold.Change), e));
                break;
            case TweenKind.Shake:
                ApplyShake(ref s, cold.Extra!, e, snap);
                break;
            case TweenKind.Jump:
                // Both shares are needed: k carries the travel on across incremental loops, while
                // e places the arc within one loop.
                ApplyJump(ref s, cold.Extra!, V3(cold.Change), e, k, snap);
                break;
            case TweenKind.Path:
                // Clamping keeps an overshooting ease from asking for a point beyond either end of
                // the path.
                WritePosition(ref s, PathPoint(cold.Extra!, MathUtil.Clamp01(e), (s.Flags & SlotFlags.CatmullRom) != 0), snap);
                break;
            case TweenKind.Sequence:
                GotoSequence(index, s.Generation, e * s.Duration, loopIndex);
                break;
        }
    }

    /// <summary>
    /// Stretches the curve's own key times over the loop: with keys from 2 to 6, a fraction of 0.25
    /// is evaluated at time 3. Without keys the result is linear.
    /// </summary>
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
            // The kept axes must be read in the same space that is written below, or a parented
            // object would jump.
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
        // One offset per vibration, at least two: a vibrato of 10 over 0.5 seconds gives 5.
        int n = Math.Max(2, (int)(x.Vibrato * s.Duration));
        var points = x.PointsFor(n);
        var dir = RandomUnit();
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                // Swing back roughly opposite, turned by up to the randomness angle.
                var axis = Vector3.Cross(dir, RandomUnit());
                if (axis.LengthSquared() < 1e-8f)
                {
                    // The cross product vanishes when the random direction is parallel to dir. X
                    // then serves to find a perpendicular axis, or Y itself when dir lies along X.
                    axis = Vector3.Cross(dir, Vector3.UnitX).LengthSquared() > 1e-8f ? Vector3.Cross(dir, Vector3.UnitX) : Vector3.UnitY;
                }

                float angle = ((float)Random.NextDouble() * 2f - 1f) * x.Randomness;
                dir = Vector3.Normalize(Vector3.Transform(-dir, MathUtil.AngleAxis(angle, axis)));
            }

            // With 5 points the fade runs 1, 0.8, 0.6, 0.4, 0.2; ApplyShake adds the final return
            // to zero.
            float fade = x.FadeOut ? 1f - (i / (float)n) : 1f;
            points[i] = dir * x.Strength * fade;
        }
    }

    /// <summary>
    /// Draws points in a cube until one falls inside the unit ball, since normalizing the cube's
    /// corners would favour diagonal directions. Tiny vectors are redrawn too, which keeps the
    /// division well conditioned.
    /// </summary>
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

    /// <summary>
    /// Moves in straight lines from zero through the n offsets and back to zero, which makes n + 1
    /// segments. With 4 points and e = 0.5, u is 2.5: halfway between points[1] and points[2].
    /// </summary>
    private static void ApplyShake(ref TweenSlot s, TweenExtra x, float e, bool snap)
    {
        var points = x.Points;
        int n = x.PointCount;
        float u = MathUtil.Clamp01(e) * (n + 1);
        // At e = 1, u is n + 1; capping the segment at n leaves t = 1, so the shake ends exactly
        // on its start position.
        int seg = Math.Min((int)u, n);
        float t = u - seg;
        var a = seg == 0 ? Vector3.Zero : points[seg - 1];
        var b = seg >= n ? Vector3.Zero : points[seg];
        var v = V3(s.From) + Vector3.Lerp(a, b, t);
        // Shakes ignore the Local flag; Begin reads their start from LocalPosition as well.
        Unsafe.As<Transform>(s.Setter!).LocalPosition = snap ? Round(v) : v;
    }

    private static void ApplyJump(ref TweenSlot s, TweenExtra x, Vector3 change, float e, float k, bool snap)
    {
        var v = V3(s.From) + (change * k);
        float phase = MathUtil.Clamp01(e) * Math.Max(1, x.Jumps);
        float p = phase - MathF.Floor(phase);
        // This parabola is 0 at p = 0 and 1, and peaks at JumpHeight for p = 0.5. With 2 jumps, e
        // = 0.25 is the top of the first; at e = 1 the phase is whole, so p is 0 and the jump has
        // landed.
        v.Y += 4f * p * (1f - p) * x.JumpHeight;
        WritePosition(ref s, v, snap);
    }

    /// <summary>
    /// Tabulates the distance travelled at each sample, so that PathPoint can move at even speed
    /// however unevenly the waypoints are spaced.
    /// </summary>
    private static void BuildPath(ref TweenSlot s, TweenExtra x)
    {
        // The waypoints were stored from the second place on; the start goes first.
        var pts = x.Points.AsSpan(0, x.PointCount);
        pts[0] = V3(s.From);
        bool catmull = (s.Flags & SlotFlags.CatmullRom) != 0;
        int res = catmull ? Math.Max(1, x.Resolution) : 1;
        // Stored back because PathPoint divides by it to turn a sample index into a path
        // parameter; both must use the same value.
        x.Resolution = res;
        int segments = Math.Max(1, pts.Length - 1);
        var lengths = x.LengthsFor((segments * res) + 1);
        lengths[0] = 0f;
        var prev = pts[0];
        float total = 0f;
        for (int i = 1; i < lengths.Length; i++)
        {
            var p = PathAt(pts, i / (float)res, catmull);
            total += Vector3.Distance(prev, p);
            lengths[i] = total;
            prev = p;
        }
    }

    private static Vector3 PathPoint(TweenExtra x, float share, bool catmull)
    {
        var lengths = x.Lengths.AsSpan(0, x.LengthCount);
        var pts = x.Points.AsSpan(0, x.PointCount);
        float total = lengths[^1];
        // A path without length has no distances to search, and its points coincide, so the last
        // one serves.
        if (total <= 0f || pts.Length < 2)
        {
            return pts[^1];
        }

        float d = share * total;
        int lo = 0;
        int hi = lengths.Length - 1;
        // Keeps lengths[lo] <= d while closing in on two neighbouring samples; at the full
        // distance hi stays on the last one.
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
        // Repeated points give a zero span, which must not be divided by.
        float within = span > 0f ? (d - lengths[lo]) / span : 0f;
        // With a resolution of 10, lo = 12 and within = 0.5 give 1.25: a quarter into segment 1.
        return PathAt(pts, (lo + within) / x.Resolution, catmull);
    }

    /// <summary>The point at parameter <paramref name="u"/> (segment index plus fraction) of a path through the points.</summary>
    internal static Vector3 PathAt(ReadOnlySpan<Vector3> pts, float u, bool catmull)
    {
        int last = pts.Length - 1;
        if (last <= 0)
        {
            return pts[0];
        }

        // At the end of the path u equals last, which has no following point; the clamp picks the
        // final segment with t = 1 instead.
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
        // Uniform Catmull-Rom: t = 0 gives p1 and t = 1 gives p2, so the curve passes through the
        // waypoints and neighbouring segments meet.
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
