using System.Globalization;
using System.Text;

namespace Engine.Json;

/// <summary>Number and string spelling shared by the record serializer and the preference file.</summary>
internal static class JsonText
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    /// <summary>Shortest text that reads back as the same float, always with a decimal point or exponent ("100.0", "0.1", "1E-05").</summary>
    public static string Float(float value) => WithPoint(value.ToString(CultureInfo.InvariantCulture));

    public static string Double(double value) => WithPoint(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The string used for a value that JSON numbers cannot hold, or null for a finite one.</summary>
    public static string? NonFinite(double value) =>
        double.IsNaN(value) ? NaN : double.IsPositiveInfinity(value) ? PositiveInfinity : double.IsNegativeInfinity(value) ? NegativeInfinity : null;

    public static bool TryNonFinite(string text, out double value)
    {
        switch (text)
        {
            case NaN:
                value = double.NaN;
                return true;
            case PositiveInfinity:
                value = double.PositiveInfinity;
                return true;
            case NegativeInfinity:
                value = double.NegativeInfinity;
                return true;
            default:
                value = 0;
                return false;
        }
    }

    private static string WithPoint(string s) => s.AsSpan().IndexOfAny('.', 'E') >= 0 ? s : s + ".0";

    /// <summary>Appends a quoted JSON string. Unpaired surrogates are escaped so the text stays valid UTF-8.</summary>
    public static void AppendString(StringBuilder sb, string value)
    {
        sb.Append('"');
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            string? escape = c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };

            if (escape is null)
            {
                if (c >= ' ' && !char.IsSurrogate(c))
                {
                    continue;
                }

                if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                {
                    i++;
                    continue;
                }

                escape = $"\\u{(int)c:x4}";
            }

            sb.Append(value, runStart, i - runStart).Append(escape);
            runStart = i + 1;
        }

        sb.Append(value, runStart, value.Length - runStart).Append('"');
    }
}
