using System.Collections;
using System.Globalization;

namespace Game.Extensions;

/// <summary>Colour markup from a colour value, and an animated font size.</summary>
public static class RichTextExt
{
    /// <summary>"&lt;color=#RRGGBBAA&gt;message&lt;/color&gt;" with capital hexadecimal digits.</summary>
    public static string RichColored(this string message, Color color)
    {
        static int B(float f) => (int)MathF.Round(MathUtil.Clamp01(f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0:X2}{1:X2}{2:X2}{3:X2}>{4}</color>", B(color.R), B(color.G), B(color.B), B(color.A), message);
    }

    /// <summary>
    /// Starts a routine on the text itself that adds <paramref name="increamentCount"/> to the font size at every
    /// fixed step until it equals <paramref name="size"/>. The increment must reach the size exactly (same sign as
    /// the difference, which must be a multiple of it); an increment that cannot (zero, wrong sign or a step past
    /// the size) stops the routine instead of running forever.
    /// </summary>
    public static RoutineHandle DoFontSize(this Text text, int size, int increamentCount) => text.StartRoutine(FontSizeRoutine(text, size, increamentCount));

    private static IEnumerator FontSizeRoutine(Text text, int size, int step)
    {
        while (text.FontSize != size)
        {
            int before = text.FontSize - size;
            text.FontSize += step;
            int after = text.FontSize - size;
            bool overshot = after != 0 && Math.Sign(after) != Math.Sign(before);
            bool notCloser = Math.Abs(after) >= Math.Abs(before);
            if (overshot || notCloser)
            {
                yield break;
            }

            yield return WaitForFixedUpdate.Instance;
        }
    }
}
