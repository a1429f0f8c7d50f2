/*
 * Turns JSON text into a tree of JsonNode values by recursive descent. Parse makes a new parser
 * for each call, and ParseValue picks a method from the next character; ParseObject and ParseArray
 * call back into ParseValue for their contents. They all share one cursor that moves forward
 * through the text, and each method leaves it just past what it consumed. The first problem throws
 * a JsonFormatException located at the cursor, so the cursor must stand on the character to be
 * reported before Error is called.
 */
using System.Text;

namespace Engine.Json;

/// <summary>
/// A strict JSON reader (RFC 8259: no comments, no trailing commas) that tracks lines and columns.
/// A leading byte-order mark is skipped. Nesting is bounded so hostile input cannot exhaust the stack.
/// </summary>
internal sealed class JsonParser
{
    /// <summary>
    /// Counts objects and arrays together: 256 open at once are accepted, and the 257th throws.
    /// </summary>
    public const int MaxDepth = 256;

    private readonly string _s;
    private int _pos;
    private int _line = 1;
    /// <summary>
    /// Index in the text where the current line begins; columns are measured from it.
    /// </summary>
    private int _lineStart;
    private int _depth;

    private JsonParser(string text)
    {
        _s = text;
        if (_s.Length > 0 && _s[0] == '\uFEFF')
        {
            // Both move past the mark, so the first character after it is still column 1.
            _pos = 1;
            _lineStart = 1;
        }
    }

    /// <summary>
    /// Throws ArgumentNullException for null; text that is empty or only whitespace gives a
    /// JsonFormatException instead.
    /// </summary>
    public static JsonNode Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var p = new JsonParser(text);
        p.SkipWhitespace();
        if (p._pos >= p._s.Length)
        {
            throw p.Error("The text is empty");
        }

        var root = p.ParseValue();
        // Only whitespace may follow the root value, so "{} x" fails at the x.
        p.SkipWhitespace();
        if (p._pos < p._s.Length)
        {
            throw p.Error($"Unexpected '{Printable(p._s[p._pos])}' after the end of the JSON value");
        }

        return root;
    }

    private int Column => _pos - _lineStart + 1;

    private JsonFormatException Error(string reason) => new(reason, _line, Column);

    /// <summary>
    /// Callers skip whitespace first, since a blank here counts as an unexpected character.
    /// </summary>
    private JsonNode ParseValue()
    {
        if (_pos >= _s.Length)
        {
            throw Error("Unexpected end of text, expected a value");
        }

        char c = _s[_pos];
        // In the string case the constructor arguments are evaluated before the initializer runs
        // ParseString, so the node gets the position of the opening quote.
        return c switch
        {
            '{' => ParseObject(),
            '[' => ParseArray(),
            '"' => new JsonNode(JsonKind.String, _line, Column) { Text = ParseString() },
            't' => ParseLiteral("true", JsonKind.True),
            'f' => ParseLiteral("false", JsonKind.False),
            'n' => ParseLiteral("null", JsonKind.Null),
            '-' or (>= '0' and <= '9') => ParseNumber(),
            _ => throw Error($"Unexpected '{Printable(c)}', expected a value"),
        };
    }

    /// <summary>
    /// Runs before the opening bracket is consumed, so the error points at that bracket. Each
    /// successful return from ParseObject or ParseArray must lower the depth again, or siblings
    /// would add up as if they were nested.
    /// </summary>
    private void Enter()
    {
        if (++_depth > MaxDepth)
        {
            throw Error($"Nesting deeper than {MaxDepth} levels");
        }
    }

    private JsonNode ParseObject()
    {
        Enter();
        var node = new JsonNode(JsonKind.Object, _line, Column) { Members = [] };
        _pos++;
        SkipWhitespace();
        // The empty object is handled before the loop because the loop demands a name on every
        // pass; that is also what rejects the trailing comma in {"a":1,}.
        if (Peek() == '}')
        {
            _pos++;
            _depth--;
            return node;
        }

        while (true)
        {
            SkipWhitespace();
            if (Peek() != '"')
            {
                // Peek gives the same '\0' for the end of the text and for a real NUL character,
                // so the position decides which message fits.
                throw _pos >= _s.Length ? Error("Unexpected end of text, expected a member name") : Error($"Unexpected '{Printable(_s[_pos])}', expected a member name in double quotes");
            }

            string name = ParseString();
            SkipWhitespace();
            if (Peek() != ':')
            {
                throw _pos >= _s.Length ? Error("Unexpected end of text, expected ':'") : Error($"Unexpected '{Printable(_s[_pos])}', expected ':' after the member name");
            }

            _pos++;
            SkipWhitespace();
            node.Members!.Add(new KeyValuePair<string, JsonNode>(name, ParseValue()));
            SkipWhitespace();
            char c = Peek();
            if (c == ',')
            {
                _pos++;
                continue;
            }

            if (c == '}')
            {
                _pos++;
                _depth--;
                return node;
            }

            throw _pos >= _s.Length ? Error("Unexpected end of text, expected ',' or '}'") : Error($"Unexpected '{Printable(c)}', expected ',' or '}}'");
        }
    }

    private JsonNode ParseArray()
    {
        Enter();
        var node = new JsonNode(JsonKind.Array, _line, Column) { Items = [] };
        _pos++;
        SkipWhitespace();
        if (Peek() == ']')
        {
            _pos++;
            _depth--;
            return node;
        }

        while (true)
        {
            SkipWhitespace();
            // After a comma a value is required: in "[1,]" ParseValue meets the ']' and throws.
            node.Items!.Add(ParseValue());
            SkipWhitespace();
            char c = Peek();
            if (c == ',')
            {
                _pos++;
                continue;
            }

            if (c == ']')
            {
                _pos++;
                _depth--;
                return node;
            }

            throw _pos >= _s.Length ? Error("Unexpected end of text, expected ',' or ']'") : Error($"Unexpected '{Printable(c)}', expected ',' or ']'");
        }
    }

    private JsonNode ParseLiteral(string word, JsonKind kind)
    {
        // Text that ends early, such as "tru", compares as unequal. Letters after a full match, as
        // in "truex", are left for the caller to reject.
        if (string.CompareOrdinal(_s, _pos, word, 0, word.Length) != 0)
        {
            throw Error($"Unexpected '{Printable(_s[_pos])}', expected a value");
        }

        var node = new JsonNode(kind, _line, Column);
        _pos += word.Length;
        return node;
    }

    private JsonNode ParseNumber()
    {
        int start = _pos;
        int line = _line;
        int column = Column;
        if (Peek() == '-')
        {
            _pos++;
        }

        // A leading zero stands alone as the integer part, so only a point, an exponent or the end
        // of the number may follow it.
        if (Peek() == '0')
        {
            _pos++;
        }
        else if (IsDigit(Peek()))
        {
            SkipDigits();
        }
        else
        {
            throw Error("Invalid number: expected a digit");
        }

        if (Peek() == '.')
        {
            _pos++;
            if (!IsDigit(Peek()))
            {
                throw Error("Invalid number: expected a digit after the decimal point");
            }

            SkipDigits();
        }

        if (Peek() is 'e' or 'E')
        {
            _pos++;
            if (Peek() is '+' or '-')
            {
                _pos++;
            }

            if (!IsDigit(Peek()))
            {
                throw Error("Invalid number: expected a digit in the exponent");
            }

            SkipDigits();
        }

        // Reached with a digit only after a lone leading zero, since SkipDigits consumes every
        // other run: "012" stops here at the 1.
        if (IsDigit(Peek()))
        {
            throw Error("Invalid number: leading zeros are not allowed");
        }

        // The literal is kept unconverted; JsonUtility parses it once the field's type is known.
        return new JsonNode(JsonKind.Number, line, column) { Text = _s[start.._pos] };
    }

    private string ParseString()
    {
        _pos++; // opening quote
        StringBuilder? sb = null;
        // Start of the stretch not yet copied to the builder. Plain characters are only stepped
        // over, and the stretch is copied in one piece at an escape or the closing quote.
        int runStart = _pos;
        while (true)
        {
            if (_pos >= _s.Length)
            {
                throw Error("Unexpected end of text inside a string");
            }

            char c = _s[_pos];
            if (c == '"')
            {
                // Without escapes the builder was never created and the string is a single slice.
                string result = sb is null ? _s[runStart.._pos] : sb.Append(_s, runStart, _pos - runStart).ToString();
                _pos++;
                return result;
            }

            // Rejecting raw line breaks here also keeps the line count right, because only
            // SkipWhitespace advances it.
            if (c < ' ')
            {
                throw Error("Control character inside a string (line breaks and tabs must be escaped)");
            }

            if (c != '\\')
            {
                _pos++;
                continue;
            }

            sb ??= new StringBuilder();
            sb.Append(_s, runStart, _pos - runStart);
            _pos++;
            if (_pos >= _s.Length)
            {
                throw Error("Unexpected end of text inside a string");
            }

            char e = _s[_pos];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    sb.Append(ParseHex4());
                    break;
                default:
                    _pos--; // point at the backslash
                    throw Error($"Invalid escape '\\{Printable(e)}' in a string");
            }

            _pos++;
            runStart = _pos;
        }
    }

    /// <summary>
    /// Expects the cursor on the 'u'. Returns one UTF-16 unit, so a surrogate pair takes two
    /// escapes.
    /// </summary>
    private char ParseHex4()
    {
        int value = 0;
        for (int i = 1; i <= 4; i++)
        {
            int at = _pos + i;
            int digit = at < _s.Length ? HexValue(_s[at]) : -1;
            if (digit < 0)
            {
                // Points at the first character that is not a hex digit, or at the end of the
                // text.
                _pos = Math.Min(at, _s.Length);
                throw Error("Invalid \\u escape: expected four hexadecimal digits");
            }

            // Each digit shifts the earlier ones up four bits: 00e9 gives 0, 0, 14, then 14 * 16 +
            // 9 = 233.
            value = (value << 4) | digit;
        }

        _pos += 4;
        return (char)value;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private void SkipWhitespace()
    {
        while (_pos < _s.Length)
        {
            char c = _s[_pos];
            // A '\r' directly before '\n' falls to the next branch, so the pair counts as one line
            // break while a lone '\r' counts by itself.
            if (c == '\n' || (c == '\r' && (_pos + 1 >= _s.Length || _s[_pos + 1] != '\n')))
            {
                _pos++;
                _line++;
                _lineStart = _pos;
            }
            else if (c is ' ' or '\t' or '\r')
            {
                _pos++;
            }
            else
            {
                return;
            }
        }
    }

    private void SkipDigits()
    {
        while (IsDigit(Peek()))
        {
            _pos++;
        }
    }

    private char Peek() => _pos < _s.Length ? _s[_pos] : '\0';

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static string Printable(char c) => c < ' ' ? $"\\u{(int)c:X4}" : c.ToString();
}
