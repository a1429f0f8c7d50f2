using System.Globalization;

namespace Game.Gameplay;

/// <summary>Shortens numbers with thousands suffixes: 1500 → "1.5K", 1234567 → "1.23M" (rounded down).</summary>
public static class CalcUtils
{
    public const int charA = 97;

    public static readonly Dictionary<int, string> units = new()
    {
        [0] = string.Empty,
        [1] = "K",
        [2] = "M",
        [3] = "B",
        [4] = "T",
    };

    public static string FormatNumber(int value)
    {
        if (value <= 0)
        {
            return "0";
        }

        return Format(value);
    }

    /// <summary>
    /// As the integer form for positive values. Zero, negative and non-finite values have no
    /// base-1000 logarithm, so they take the plain fallback "0.00" form (0 gives "0.00").
    /// </summary>
    public static string FormatNumber(float value)
    {
        if (!(value > 0f) || float.IsInfinity(value))
        {
            return Fallback(value);
        }

        try
        {
            return Format(value);
        }
        catch (Exception e) when (e is OverflowException or ArgumentException or KeyNotFoundException)
        {
            return Fallback(value);
        }
    }

    private static string Fallback(float value) => value.ToString("0.00", CultureInfo.CurrentCulture);

    private static string Format(double value)
    {
        // The whole part of the base-1000 logarithm, counted exactly (a floating logarithm of 10^6 can land just under 2).
        int k = 0;
        double p = 1;
        while (value >= p * 1000)
        {
            p *= 1000;
            k++;
        }

        string suffix = k < 5
            ? units[k]
            : string.Concat((char)(charA + ((k - 5) / 26)), (char)(charA + ((k - 5) % 26)));
        double shown = Math.Floor(value / p * 100) / 100;
        return shown.ToString("0.##", CultureInfo.CurrentCulture) + suffix;
    }
}
