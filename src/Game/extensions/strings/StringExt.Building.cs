using System.Globalization;

namespace Game.Extensions;

/// <summary>Building, cutting and converting texts.</summary>
public static partial class StringExt
{
    public static string FormatWith(this string format, params object?[] args) => string.Format(format, args);

    public static string ConcatWith<T>(this IEnumerable<T> seq, string separator) => string.Join(separator, seq);

    /// <summary>Each element formatted and joined; the sequence must not be empty.</summary>
    public static string ConcatWith<T>(this IEnumerable<T> seq, string separator, string format, IFormatProvider? provider)
        where T : IFormattable
        => seq.Select(x => x.ToString(format, provider)).Aggregate((a, b) => a + separator + b);

    /// <summary>The first <paramref name="maxLength"/> characters, trimmed, then the suffix, when the text is longer.</summary>
    public static string Limit(this string self, int maxLength, string? suffix)
        => self.Length <= maxLength ? self : self[..maxLength].Trim() + (suffix ?? string.Empty);

    // Instance Split wins for extension-style calls; these serve static calls with the same results.
    public static string[] Split(this string self, char separator) => self.Split(new[] { separator });

    public static string[] Split(this string self, char separator, StringSplitOptions options) => self.Split(new[] { separator }, options);

    public static string[] Split(this string self, string separator) => self.Split(new[] { separator }, StringSplitOptions.None);

    public static string[] Split(this string self, string separator, StringSplitOptions options) => self.Split(new[] { separator }, options);

    public static string[] Split(this string self, params string[] separators) => self.Split(separators, StringSplitOptions.None);

    public static string ReplaceEmpty(this string self, string oldValue) => self.Replace(oldValue, string.Empty, StringComparison.Ordinal);

    public static string RemoveNewLine(this string self) => self.Replace("\n", string.Empty, StringComparison.Ordinal).Replace("\r", string.Empty, StringComparison.Ordinal);

    public static string AddFront(this string self, string value) => value + self;

    public static string ToTitleCase(this string self) => CultureInfo.CurrentCulture.TextInfo.ToTitleCase(self);

    /// <summary>'max_hp_value' gives 'MaxHpValue'; absent or empty text is returned unchanged.</summary>
    public static string? SnakeToCapitalCamel(this string? self)
    {
        if (string.IsNullOrEmpty(self))
        {
            return self;
        }

        var pieces = self.Split('_', StringSplitOptions.RemoveEmptyEntries);
        return string.Concat(pieces.Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
    }

    /// <summary>
    /// <see cref="SnakeToCapitalCamel"/> with its first character replaced by the small form of the
    /// text's own first character: 'max_hp_value' gives 'maxHpValue'.
    /// </summary>
    public static string? SnakeToLowerCamel(this string? self)
    {
        var camel = SnakeToCapitalCamel(self);
        if (string.IsNullOrEmpty(camel) || string.IsNullOrEmpty(self))
        {
            return camel;
        }

        return char.ToLowerInvariant(self[0]) + camel[1..];
    }

    public static string ToWindowsPath(this string self) => self.Replace('/', '\\');

    public static string ToMacPath(this string self) => self.Replace('\\', '/');

    /// <summary>Trims the given characters; each entry must be a text of exactly one character.</summary>
    public static string Trim(this string self, params string[] trimChars) => self.Trim(ToChars(trimChars));

    public static string TrimEnd(this string self, params string[] trimChars) => self.TrimEnd(ToChars(trimChars));

    public static string TrimStart(this string self, params string[] trimChars) => self.TrimStart(ToChars(trimChars));

    private static char[] ToChars(string[] trimChars) => trimChars.Select(s => char.Parse(s)).ToArray();

    public static string Repeat(this string self, int repeatCount) => repeatCount <= 0 ? string.Empty : string.Concat(Enumerable.Repeat(self, repeatCount));

    public static string SafeAddExtension(this string self, string extension) => self.EndsWith(extension, StringComparison.Ordinal) ? self : self + extension;

    /// <summary>Non-overlapping occurrences of <paramref name="str"/>, which must not be empty.</summary>
    public static int CountString(this string self, string str)
    {
        ArgumentException.ThrowIfNullOrEmpty(str);
        return (self.Length - self.Replace(str, string.Empty, StringComparison.Ordinal).Length) / str.Length;
    }

    /// <summary>Removes the first occurrence each time until at most <paramref name="remainCount"/> remain.</summary>
    public static string Reduce(this string self, string str, int remainCount)
    {
        while (CountString(self, str) > remainCount)
        {
            self = self.Remove(self.IndexOf(str, StringComparison.Ordinal), str.Length);
        }

        return self;
    }

    /// <summary>Removes the last occurrence each time until at most <paramref name="remainCount"/> remain.</summary>
    public static string LastReduce(this string self, string str, int remainCount)
    {
        while (CountString(self, str) > remainCount)
        {
            self = self.Remove(self.LastIndexOf(str, StringComparison.Ordinal), str.Length);
        }

        return self;
    }

    public static string ReplaceAt(this string str, int index, int count, string replace)
        => str.Remove(index, Math.Min(count, str.Length - index)).Insert(index, replace);

    public static string ToShiftJis(this string text) => text;

    public static string[] SubstringAtCount(this string self, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var pieces = new List<string>();
        for (int i = 0; i < self.Length; i += count)
        {
            pieces.Add(self.Substring(i, Math.Min(count, self.Length - i)));
        }

        return pieces.ToArray();
    }

    /// <summary>Removes the last occurrence of <paramref name="value"/>, which must be present.</summary>
    public static string RemoveAtLast(this string self, string value) => self.Remove(self.LastIndexOf(value, StringComparison.Ordinal), value.Length);

    public static string GetFirstLine(this string self) => self.Split(Environment.NewLine)[0];

    public static string GetUniqueID() => Guid.NewGuid().ToString("D");
}
