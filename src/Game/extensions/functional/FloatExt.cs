namespace Game.Extensions;

/// <summary>Single-precision numbers: tolerant equality, validity, remapping, clamping and angles.</summary>
public static partial class FloatExt
{
    public static bool SafeEquals(this float self, float obj, float threshold = 0.001f) => MathF.Abs(self - obj) <= threshold;

    /// <summary>Neither infinite nor NaN.</summary>
    public static bool IsValidated(this float self) => float.IsFinite(self);

    public static float GetValueOrDefault(this float self, float defaultValue = 0f) => float.IsFinite(self) ? self : defaultValue;

    /// <summary>Linear map from one range to another, unclamped.</summary>
    public static float Remap(this float value, float currentValueRangeMin, float currentValueRangeMax, float newRangeMin, float newRangeMax)
        => newRangeMin + ((value - currentValueRangeMin) / (currentValueRangeMax - currentValueRangeMin) * (newRangeMax - newRangeMin));

    public static void RemapRef(ref float value, float currentValueRangeMin, float currentValueRangeMax, float newRangeMin, float newRangeMax)
        => value = newRangeMin + ((newRangeMax - newRangeMin) * ((value - currentValueRangeMin) / (currentValueRangeMax - currentValueRangeMin)));

    /// <summary>Clamps between the smaller and the greater bound, so reversed bounds work.</summary>
    public static void Clamp(ref float value, float min, float max) => value = Math.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));

    /// <summary>Clears the sign bit (so -0 becomes 0).</summary>
    public static void Abs(ref float value) => value = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(value) & int.MaxValue);

    public static void Abs(ref int value) => value = Math.Abs(value);

    /// <summary>Brings the angle into [-180, 180], then clamps it (bounds are not reordered).</summary>
    public static void ClampWithin180Angle(ref float value, float min, float max)
    {
        value = ConvertToAngle180(value);
        if (value < min)
        {
            value = min;
        }
        else if (value > max)
        {
            value = max;
        }
    }

    private static float ConvertToAngle180(float input)
    {
        while (input > 360f)
        {
            input -= 360f;
        }

        while (input < -360f)
        {
            input += 360f;
        }

        if (input > 180f)
        {
            input -= 360f;
        }
        else if (input < -180f)
        {
            input += 360f;
        }

        return input;
    }
}
