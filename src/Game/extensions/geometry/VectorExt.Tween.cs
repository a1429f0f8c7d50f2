namespace Game.Extensions;

/// <summary>A vector tween that reports its values.</summary>
public static partial class VectorExt
{
    /// <summary>Tweens a private copy from <paramref name="currentPos"/> to <paramref name="targetPos"/>, reporting every new value.</summary>
    public static Tween To(this Vector3 currentPos, Vector3 targetPos, float tweenTime, Action<Vector3>? OnValueUpdated)
    {
        var value = currentPos;
        return Tweens.To(() => value, v =>
        {
            value = v;
            OnValueUpdated?.Invoke(v);
        }, targetPos, tweenTime);
    }
}
