using System.Globalization;

namespace Game.Extensions;

/// <summary>Numbers read from texts.</summary>
public static partial class StringExt
{
    /// <summary>Every decimal digit of the text, in order, read as one integer: 'a1b2' gives 12; 0 without digits or when it does not fit.</summary>
    public static int GetNumericPart(this string? str)
    {
        if (str is null)
        {
            return 0;
        }

        var digits = new string(str.Where(c => c is >= '0' and <= '9').ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>Sum of the text's code units: 'abc' gives 294.</summary>
    public static int GetASCIIValue(this string str)
    {
        int sum = 0;
        foreach (char c in str)
        {
            sum = unchecked(sum + c);
        }

        return sum;
    }

    /// <summary>'3-1-2' gives [3, 1, 2]; every piece must be a number.</summary>
    public static int[] GetRemoteLevelOrder(this string remoteLevelKey) => remoteLevelKey.Split('-').Select(int.Parse).ToArray();

    /// <summary>"st", "nd", "rd" for 1, 2, 3; "th" for every other number (21 included).</summary>
    public static string GetRankString(this int rank) => rank switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };
}
