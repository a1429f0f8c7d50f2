using System.Globalization;

/// <summary>Colour markup from a colour value.</summary>
public static class RichTextExt
{
    /// <summary>"&lt;color=#RRGGBBAA&gt;message&lt;/color&gt;" with capital hexadecimal digits.</summary>
    public static string RichColored(this string message, Color color)
    {
        static int B(float f) => (int)MathF.Round(MathUtil.Clamp01(f) * 255f);
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0:X2}{1:X2}{2:X2}{3:X2}>{4}</color>", B(color.R), B(color.G), B(color.B), B(color.A), message);
    }
}
