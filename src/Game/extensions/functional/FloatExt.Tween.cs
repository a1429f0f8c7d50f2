namespace Game.Extensions;

/// <summary>A one-second value tween whose visible effect is its completion call.</summary>
public static partial class FloatExt
{
    /// <summary>
    /// Moves a private copy of <paramref name="val"/> to <paramref name="targetValue"/> over 1 second; the moving
    /// value is handed to no one, so the effect is <paramref name="onComplete"/> running when it ends.
    /// </summary>
    public static Tween DoValue(this float val, float targetValue, Ease ease = Ease.Linear, UpdateType updateType = UpdateType.Fixed, Action? onComplete = null)
    {
        var state = new ValueState { value = val, onComplete = onComplete };
        return Tweens.To(() => state.value, v => state.value = v, targetValue, 1f)
            .SetEase(ease)
            .SetUpdate(updateType)
            .OnComplete(() => state.onComplete?.Invoke());
    }

    private sealed class ValueState
    {
        public float value;
        public Action? onComplete;
    }
}
