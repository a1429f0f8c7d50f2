namespace Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline and driven by it. Build it before its
/// first update (appending to a sequence that has started does nothing):
/// <code>
/// Tweens.Sequence().Append(a).Join(b).AppendInterval(0.2f).AppendCallback(Done).SetLoops(2, LoopType.Yoyo);
/// </code>
/// A tween put in a sequence belongs to it: it no longer runs on its own, and it is killed with the
/// sequence. Its own delay shifts its place on the timeline; endless loops count as one. Callbacks
/// fire when the timeline passes them going forward (not on the way back of a yoyo loop).
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    internal Sequence(Tween tween) => Tween = tween;

    /// <summary>The sequence as a plain tween handle (for settings, callbacks, or nesting it in another sequence).</summary>
    public Tween Tween { get; }

    public bool IsActive => Tween.IsActive;

    public float Duration => Tween.Duration;

    public static implicit operator Tween(Sequence s) => s.Tween;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(0f, append: true, join: false, tween, 0f, null);

    /// <summary>Adds a tween starting with the last appended one.</summary>
    public Sequence Join(Tween tween) => Add(0f, append: false, join: true, tween, 0f, null);

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(MathF.Max(0f, atSeconds), append: false, join: false, tween, 0f, null);

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds) => Add(0f, append: true, join: false, default, MathF.Max(seconds, 1e-9f), null);

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback) => Add(0f, append: true, join: false, default, 0f, callback);

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback) => Add(MathF.Max(0f, atSeconds), append: false, join: false, default, 0f, callback);

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) => Wrap(Tween.SetLoops(loops, type));

    public Sequence SetEase(Ease ease) => Wrap(Tween.SetEase(ease));

    public Sequence SetDelay(float seconds) => Wrap(Tween.SetDelay(seconds));

    public Sequence SetId(object? id) => Wrap(Tween.SetId(id));

    public Sequence SetTarget(object? target) => Wrap(Tween.SetTarget(target));

    public Sequence SetUpdate(bool ignoreTimeScale) => Wrap(Tween.SetUpdate(ignoreTimeScale));

    public Sequence SetUpdate(UpdateType type, bool ignoreTimeScale = false) => Wrap(Tween.SetUpdate(type, ignoreTimeScale));

    public Sequence OnStart(Action? action) => Wrap(Tween.OnStart(action));

    public Sequence OnUpdate(Action? action) => Wrap(Tween.OnUpdate(action));

    public Sequence OnStepComplete(Action? action) => Wrap(Tween.OnStepComplete(action));

    public Sequence OnComplete(Action? action) => Wrap(Tween.OnComplete(action));

    public Sequence OnKill(Action? action) => Wrap(Tween.OnKill(action));

    public void Kill(bool complete = false) => Tween.Kill(complete);

    public void Complete() => Tween.Complete();

    public void Pause() => Tween.Pause();

    public void Play() => Tween.Play();

    public bool Equals(Sequence other) => Tween.Equals(other.Tween);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => Tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private Sequence Wrap(Tween _) => this;

    private Sequence Add(float at, bool append, bool join, Tween child, float interval, Action? callback)
    {
        Tween.Runner?.AddToSequence(Tween.Index, Tween.Generation, at, append, join, child, interval, callback);
        return this;
    }
}
