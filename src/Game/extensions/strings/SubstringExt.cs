namespace Game.Extensions;

/// <summary>Word and tail extraction.</summary>
public static class SubstringExt
{
    private static readonly string[] WordSeparators = { ",", ".", "'", " ", "'s" };

    /// <summary>The text after the last <paramref name="a"/>; empty when it does not occur or ends the text.</summary>
    public static string After(this string val, string a)
    {
        int i = val.LastIndexOf(a, StringComparison.Ordinal);
        return i < 0 ? string.Empty : val[(i + a.Length)..];
    }

    /// <summary>True only for the empty text; an absent text gives false.</summary>
    public static bool isEmpty(this string? val) => val is not null && val.Length == 0;

    /// <summary>The piece after the first piece equal to <paramref name="word"/> (split at single blanks); empty if none.</summary>
    public static string GetNextWord(this string str, string word)
    {
        var pieces = str.Split(' ');
        int i = Array.IndexOf(pieces, word);
        return i < 0 || i == pieces.Length - 1 ? string.Empty : pieces[i + 1];
    }

    /// <summary>Splits at ",", ".", "'", " " and "'s", drops empty pieces and appends the rest to <paramref name="wordList"/>.</summary>
    public static void GetWords(this string str, List<string> wordList)
        => wordList.AddRange(str.Split(WordSeparators, StringSplitOptions.RemoveEmptyEntries));
}
