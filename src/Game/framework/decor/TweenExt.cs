namespace Game.Framework;

/// <summary>Small tween helpers of the framework.</summary>
public static class TweenExt
{
    /// <summary>
    /// Moves a line's start and end widths from where they are to the given widths, together, over
    /// <paramref name="time"/>. Both tweens sit in the returned sequence, so a caller can loop, kill
    /// or time them as one; the line is their target, so destroying it ends them.
    /// </summary>
    public static Sequence DoResize(this LineRenderer line, float startWidth, float endWidth, float time, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(line);
        var start = Tweens.To(() => line.StartWidth, w => line.StartWidth = w, startWidth, time).SetEase(ease).SetTarget(line);
        var end = Tweens.To(() => line.EndWidth, w => line.EndWidth = w, endWidth, time).SetEase(ease).SetTarget(line);
        return Tweens.Sequence().Append(start).Join(end).SetTarget(line);
    }
}
