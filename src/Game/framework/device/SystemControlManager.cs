namespace Game.Framework;

/// <summary>Sorts the device into tablet, taller-than-16:9 phone, or 16:9 phone from the screen's pixels and density.</summary>
public sealed class SystemControlManager : ScriptableBase
{
    public bool isIpadDebug;
    public bool isAboveDebug;

    public bool IsIpad => CheckIsIpad();

    public bool AboveIphone8 => CheckAboveIphone8();

    public static float DeviceDiagonalSizeInInches()
    {
        float w = Screen.Width / Screen.Dpi;
        float h = Screen.Height / Screen.Dpi;
        return MathF.Sqrt((h * h) + (w * w));
    }

    /// <summary>Less elongated than 2:1 (by integer division of the sides) and more than 6.5 inches across.</summary>
    public static bool CheckIsIpad()
    {
        int larger = Math.Max(Screen.Width, Screen.Height);
        int smaller = Math.Min(Screen.Width, Screen.Height);
        return smaller > 0 && larger / smaller < 2 && DeviceDiagonalSizeInInches() > 6.5f;
    }

    /// <summary>False only for a height-to-width ratio strictly between the single-precision values of 1.7 and 1.8.</summary>
    public static bool CheckAboveIphone8()
    {
        double ratio = (double)Screen.Height / Screen.Width;
        return !(ratio > 1.7f && ratio < 1.8f);
    }
}
