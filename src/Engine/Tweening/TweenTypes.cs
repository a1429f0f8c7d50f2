namespace Engine.Tweening;

/// <summary>How a tween repeats.</summary>
public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Odd loops play backwards (the time-reverse of the forward motion).</summary>
    Yoyo,

    /// <summary>Each loop continues from where the previous ended, adding the change again.</summary>
    Incremental,
}

/// <summary>Which clock and phase of the frame a tween runs in.</summary>
public enum UpdateType : byte
{
    /// <summary>Once per frame, after Update and the timed routines.</summary>
    Normal,

    /// <summary>Inside each fixed step, after FixedUpdate.</summary>
    Fixed,
}

/// <summary>How an Euler rotation tween reaches its end angles.</summary>
public enum RotateMode : byte
{
    /// <summary>Each angle takes the short way (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Each angle turns by the full difference, so 720 spins twice.</summary>
    FastBeyond360,

    /// <summary>Adds the angles to the current rotation about its own axes, counted in full.</summary>
    LocalAxisAdd,
}

internal enum TweenKind : byte
{
    Float,
    Vector2,
    Vector3,
    Color,
    Move,
    RotateEuler,
    RotateQuaternion,
    Scale,
    Shake,
    Jump,
    Path,
    AnchorPos,
    Sequence,
}

[Flags]
internal enum SlotFlags : ushort
{
    None = 0,
    Alive = 1,
    Started = 1 << 1,
    Paused = 1 << 2,
    Nested = 1 << 3,
    Local = 1 << 4,
    Relative = 1 << 5,
    Snapping = 1 << 6,
    IgnoreTimeScale = 1 << 7,
    HasUpdateCallback = 1 << 8,
    CatmullRom = 1 << 9,
    ChildComplete = 1 << 10,
}
