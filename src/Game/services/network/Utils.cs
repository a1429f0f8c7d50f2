using System.Globalization;

namespace Game.Services;

/// <summary>Small helpers of the advertisement layer: a millisecond time stamp and text-to-number lists.</summary>
public static class Utils
{
    /// <summary>The clock behind <see cref="Timestamp"/>: the engine's (its start plus the real time run), so a replay reads the moments its recording read; tests may point it elsewhere.</summary>
    internal static Func<DateTime> UtcNow = static () => Time.UtcNow;

    /// <summary>Milliseconds from 1 January 1970 00:00:00 UTC to now, truncated toward zero.</summary>
    public static long Timestamp() => (UtcNow().ToUniversalTime() - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>The texts that read as decimal integers (current culture, blanks and a sign allowed), in order; the rest are skipped.</summary>
    public static List<int> ConvertStringListToInt(IEnumerable<string?> source)
    {
        var result = new List<int>();
        foreach (var text in source)
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value))
            {
                result.Add(value);
            }
        }

        return result;
    }
}
