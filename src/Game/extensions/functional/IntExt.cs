using System.Globalization;

namespace Game.Extensions;

/// <summary>32-bit integers: repetition, formatting, wrapping, parity, digits and primality.</summary>
public static class IntExt
{
    public static void Times(this int self, Action act)
    {
        for (int i = 0; i < self; i++)
        {
            act();
        }
    }

    public static void Times(this int self, Action<int> act)
    {
        for (int i = 0; i < self; i++)
        {
            act(i);
        }
    }

    public static void TimesReverse(this int self, Action<int> act)
    {
        for (int i = self - 1; i >= 0; i--)
        {
            act(i);
        }
    }

    /// <summary>7 with 3 digits gives "007"; -7 gives "-007".</summary>
    public static string ZeroFill(this int self, int numberOfDigits) => self.ToString("D" + numberOfDigits, CultureInfo.CurrentCulture);

    public static string FixedPoint(this int self, int numberOfDigits) => self.ToString("F" + numberOfDigits, CultureInfo.CurrentCulture);

    /// <summary>
    /// self + value wrapped into 0..max-1 (into max+1..0 for a negative max), however far below zero
    /// the sum lies: Repeat(0, -5, 3) is 1. A max of 0 returns self.
    /// </summary>
    public static int Repeat(this int self, int value, int max)
    {
        if (max == 0)
        {
            return self;
        }

        long r = ((long)self + value) % max;
        if (r != 0 && (r < 0) != (max < 0))
        {
            r += max;
        }

        return (int)r;
    }

    public static bool IsEven(this int self) => (self & 1) == 0;

    /// <summary>Every integer is exactly one of odd and even, negative ones too.</summary>
    public static bool IsOdd(this int self) => (self & 1) != 0;

    public static float Clamp(this int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static string ToNumberWithCommas(this int value) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", value);

    /// <summary>Below 1000 the plain number; otherwise thousands with up to seven significant digits and "K": 1500 gives "1.5K".</summary>
    public static string ToNumberWithK(this int value)
        => value < 1000 ? value.ToString(CultureInfo.CurrentCulture) : (value / 1000f).ToString("G7", CultureInfo.CurrentCulture) + "K";

    /// <summary>The decimal digits in order: 1203 gives 1, 2, 0, 3. A negative number fails with an argument error (a minus sign is no digit).</summary>
    public static int[] GetDigits(this int number)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        return number.ToString(CultureInfo.InvariantCulture).Select(c => c - '0').ToArray();
    }

    public static bool IsPrime(this int number)
    {
        if (number < 2)
        {
            return false;
        }

        if (number == 2)
        {
            return true;
        }

        if (number % 2 == 0)
        {
            return false;
        }

        float bound = MathF.Sqrt(number);
        for (int d = 3; d <= bound; d += 2)
        {
            if (number % d == 0)
            {
                return false;
            }
        }

        return true;
    }
}
