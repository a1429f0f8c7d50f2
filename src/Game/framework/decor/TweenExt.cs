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
        => new LineWidths(line).Resize(startWidth, endWidth, time, ease);
}

/// <summary>
/// A line's two widths as tween targets, their getters and setters made once: a line resized again
/// and again (the gun's aim line) keeps one of these and resizes without making delegates.
/// </summary>
public sealed class LineWidths
{
    private readonly LineRenderer _line;
    private readonly Func<float> _getStart;
    private readonly Action<float> _setStart;
    private readonly Func<float> _getEnd;
    private readonly Action<float> _setEnd;

    public LineWidths(LineRenderer line)
    {
        ArgumentNullException.ThrowIfNull(line);
        _line = line;
        _getStart = () => line.StartWidth;
        _setStart = w => line.StartWidth = w;
        _getEnd = () => line.EndWidth;
        _setEnd = w => line.EndWidth = w;
    }

    /// <summary>As <see cref="TweenExt.DoResize"/>: both widths to their ends over <paramref name="time"/> with <paramref name="ease"/>, in one sequence whose target is the line.</summary>
    public Sequence Resize(float startWidth, float endWidth, float time, Ease ease)
    {
        var start = Tweens.To(_getStart, _setStart, startWidth, time).SetEase(ease).SetTarget(_line);
        var end = Tweens.To(_getEnd, _setEnd, endWidth, time).SetEase(ease).SetTarget(_line);
        return Tweens.Sequence().Append(start).Join(end).SetTarget(_line);
    }
}
