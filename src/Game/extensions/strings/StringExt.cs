using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Extensions;

/// <summary>Tests, defaults, comparisons and regular expressions on texts (code units throughout).</summary>
public static partial class StringExt
{
    public static bool IsNullOrEmpty(this string? value) => string.IsNullOrEmpty(value);

    public static bool IsNotNullOrEmpty(this string? value) => !string.IsNullOrEmpty(value);

    public static bool IsNullOrWhiteSpace(this string? value) => string.IsNullOrWhiteSpace(value);

    public static bool IsNotNullOrWhiteSpace(this string? value) => !string.IsNullOrWhiteSpace(value);

    public static string DefaultIfEmpty(this string? self) => DefaultIfEmpty(self, string.Empty);

    public static string DefaultIfEmpty(this string? self, string defaultValue) => string.IsNullOrEmpty(self) ? defaultValue : self;

    public static string DefaultIfWhiteSpace(this string? self) => DefaultIfWhiteSpace(self, string.Empty);

    public static string DefaultIfWhiteSpace(this string? self, string defaultValue) => string.IsNullOrWhiteSpace(self) ? defaultValue : self;

    /// <summary>True when no character is a capital letter (the empty text included).</summary>
    public static bool IsLower(this string self) => !self.Any(char.IsUpper);

    /// <summary>True when no character is a small letter (the empty text included).</summary>
    public static bool IsCapital(this string self) => !self.Any(char.IsLower);

    /// <summary>Whether <paramref name="value"/> occurs in the text, ignoring case and width in the current culture.</summary>
    public static bool CompareIgnoreWidthAndCase(this string self, string value)
        => CultureInfo.CurrentCulture.CompareInfo.IndexOf(self, value, CompareOptions.IgnoreCase | CompareOptions.IgnoreWidth) >= 0;

    public static bool IncludeAny(this string self, IEnumerable<string> list) => list.Any(s => self.Contains(s, StringComparison.Ordinal));

    /// <summary>True when either text is a prefix of the other.</summary>
    public static bool CustomStartsWith(this string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            if (a[i] != b[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when either text is a suffix of the other.</summary>
    public static bool CustomEndsWith(this string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 1; i <= n; i++)
        {
            if (a[^i] != b[^i])
            {
                return false;
            }
        }

        return true;
    }

    public static bool IsMatch(this string str, string pattern) => Regex.IsMatch(str, pattern);

    public static Match Match(this string str, string pattern) => Regex.Match(str, pattern);

    public static MatchCollection Matches(this string str, string pattern) => Regex.Matches(str, pattern);

    public static string ReplaceRegex(this string str, string pattern, string replacement = "") => Regex.Replace(str, pattern, replacement);

    public static string Escape(this string self) => Regex.Escape(self);

    public static string Unescape(this string self) => Regex.Unescape(self);

    // Rich-text markup of the engine's text rendering.
    public static string Coloring(this string str, string color) => string.Format("<color={0}>{1}</color>", color, str);

    public static string Red(this string str) => Coloring(str, "red");

    public static string Green(this string str) => Coloring(str, "green");

    public static string Blue(this string str) => Coloring(str, "blue");

    public static string Resize(this string str, int size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, str);

    public static string Small(this string str) => Resize(str, 9);

    public static string Medium(this string str) => Resize(str, 11);

    public static string Large(this string str) => Resize(str, 16);

    public static string Bold(this string str) => string.Format("<b>{0}</b>", str);

    public static string Italic(this string str) => string.Format("<i>{0}</i>", str);
}
