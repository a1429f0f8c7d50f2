/*
 * Wraps the platform's Parse and TryParse as extension methods, one group of four per type:
 * numbers, char, DateTime and bool. The strict form lets the parser's exception through, while the
 * other three turn its failure into null, the caller's default or false. Within a group the same
 * parsing rules apply, so the test is true exactly when the strict form would return a value.
 * Numbers and dates look up the current culture on each call, so the same text can give another
 * result after a culture change; char and bool take no culture. No state is kept, so calls need no
 * order.
 */
namespace Game.Extensions;

/// <summary>
/// Parsing a text into the basic value types in four flavours: strict (fails with the platform's format or
/// overflow error), optional, with a default, and a test. Current-culture rules throughout.
/// </summary>
public static class StringParseExt
{
    /// <summary>
    /// The integer parsers here accept surrounding white space and a leading sign, but no group
    /// separators, decimal point or exponent: " -12 " gives -12, while "1.0" is a format error.
    /// "200" is an overflow, as the range is -128 to 127, and a null text throws
    /// ArgumentNullException.
    /// </summary>
    public static sbyte ToSByte(this string s) => sbyte.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>
    /// TryParse returns false on null, empty, malformed and out-of-range text alike, so null
    /// doesn't tell which it was. A parsed zero still comes back as 0, distinct from failure.
    /// </summary>
    public static sbyte? ToSByteOrNull(this string? s) => sbyte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    /// <summary>
    /// The default replaces only a failed parse: with a default of 5, "0" gives 0, but "200" gives
    /// 5 because it overflows.
    /// </summary>
    public static sbyte ToSByteOrDefault(this string? s, sbyte defaultValue) => sbyte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsSByte(this string? s) => sbyte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Range 0 to 255; "256" and "-1" both raise the overflow error, not the format error.
    /// </summary>
    public static byte ToByte(this string s) => byte.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static byte? ToByteOrNull(this string? s) => byte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static byte ToByteOrDefault(this string? s, byte defaultValue) => byte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsByte(this string? s) => byte.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Needs exactly one UTF-16 code unit and trims nothing: "7" gives the character '7', not the
    /// number, and " " gives a space. An emoji stored as a surrogate pair fails.
    /// </summary>
    public static char ToChar(this string s) => char.Parse(s);

    public static char? ToCharOrNull(this string? s) => char.TryParse(s, out var v) ? v : null;

    public static char ToCharOrDefault(this string? s, char defaultValue) => char.TryParse(s, out var v) ? v : defaultValue;

    public static bool IsChar(this string? s) => char.TryParse(s, out _);

    public static short ToShort(this string s) => short.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static short? ToShortOrNull(this string? s) => short.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static short ToShortOrDefault(this string? s, short defaultValue) => short.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsShort(this string? s) => short.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    public static ushort ToUShort(this string s) => ushort.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static ushort? ToUShortOrNull(this string? s) => ushort.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static ushort ToUShortOrDefault(this string? s, ushort defaultValue) => ushort.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsUShort(this string? s) => ushort.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    public static int ToInt(this string s) => int.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static int? ToIntOrNull(this string? s) => int.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static int ToIntOrDefault(this string? s, int defaultValue) => int.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// When the value is needed too, ToIntOrNull tests and reads in a single parse; this followed
    /// by ToInt parses twice.
    /// </summary>
    public static bool IsInt(this string? s) => int.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    public static uint ToUInt(this string s) => uint.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static uint? ToUIntOrNull(this string? s) => uint.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static uint ToUIntOrDefault(this string? s, uint defaultValue) => uint.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsUInt(this string? s) => uint.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    public static long ToLong(this string s) => long.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static long? ToLongOrNull(this string? s) => long.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static long ToLongOrDefault(this string? s, long defaultValue) => long.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsLong(this string? s) => long.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Reaches 18446744073709551615, about twice the top of ToLong, but rejects negative values.
    /// </summary>
    public static ulong ToULong(this string s) => ulong.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static ulong? ToULongOrNull(this string? s) => ulong.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static ulong ToULongOrDefault(this string? s, ulong defaultValue) => ulong.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsULong(this string? s) => ulong.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Also accepts group separators and exponents, so the culture can change the value without an
    /// error: "1.5" is 1.5 under en-US but 15 under de-DE, where the point separates groups.
    /// </summary>
    public static float ToFloat(this string s) => float.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static float? ToFloatOrNull(this string? s) => float.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static float ToFloatOrDefault(this string? s, float defaultValue) => float.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// Magnitudes too large for the type parse as infinity instead of failing, so "1e39" is true
    /// here, as is the culture's NaN symbol. Check float.IsFinite on the parsed value where that
    /// matters.
    /// </summary>
    public static bool IsFloat(this string? s) => float.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Same text rules as ToFloat with a wider range: "1e39" stays finite here, while "1e309"
    /// becomes infinity.
    /// </summary>
    public static double ToDouble(this string s) => double.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static double? ToDoubleOrNull(this string? s) => double.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static double ToDoubleOrDefault(this string? s, double defaultValue) => double.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsDouble(this string? s) => double.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    public static decimal ToDecimal(this string s) => decimal.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static decimal? ToDecimalOrNull(this string? s) => decimal.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static decimal ToDecimalOrDefault(this string? s, decimal defaultValue) => decimal.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsDecimal(this string? s) => decimal.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// The culture decides the order of day and month: "03/04" is 4 March under en-US and 3 April
    /// under en-GB. Missing parts are filled from the current date, and a text with a UTC offset is
    /// converted to local time.
    /// </summary>
    public static DateTime ToDateTime(this string s) => DateTime.Parse(s, System.Globalization.CultureInfo.CurrentCulture);

    public static DateTime? ToDateTimeOrNull(this string? s) => DateTime.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : null;

    public static DateTime ToDateTimeOrDefault(this string? s, DateTime defaultValue) => DateTime.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out var v) ? v : defaultValue;

    public static bool IsDateTime(this string? s) => DateTime.TryParse(s, System.Globalization.CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// Accepts only "True" and "False", in any letter case and with surrounding white space; "1"
    /// and "yes" are format errors.
    /// </summary>
    public static bool ToBoolean(this string s) => bool.Parse(s);

    public static bool? ToBooleanOrNull(this string? s) => bool.TryParse(s, out var v) ? v : null;

    /// <summary>
    /// With a default of true, "false" still gives false, while "0" gives true because it doesn't
    /// parse.
    /// </summary>
    public static bool ToBooleanOrDefault(this string? s, bool defaultValue) => bool.TryParse(s, out var v) ? v : defaultValue;

    public static bool IsBoolean(this string? s) => bool.TryParse(s, out _);
}
