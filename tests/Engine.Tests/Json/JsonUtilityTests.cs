/*
 * Pins the text that JsonUtility writes and the way it reads text back, using the small record
 * types declared in this namespace. Writer tests compare exact strings, so field order, escapes
 * and number format all count. Reader tests check values and defaults and, for bad input, the
 * exception with its line and column. Round-trip tests feed the written text to the reader and
 * compare the copy with its source. The tests share no fields; the recent lines of Debug are
 * static state, cleared by the test that reads them.
 */
using Engine.Json;

namespace Engine.Tests.Json;

public sealed class JsonUtilityTests
{
    [Fact]
    public void WritesFieldsInDeclarationOrderBaseFirstAndSkipsWhatRecordsDoNotHold()
    {
        // From BaseRecord only first and kept appear: the unmarked private field, the static, the
        // NonSerialized, the readonly and the property are absent. From DerivedRecord the
        // dictionary, scene object, delegate, list of arrays and DateTime are absent. Mode.C is
        // written as its number, 7. Since kept is private to the base class, reflection on the
        // derived type alone would not return it.
        var json = JsonUtility.ToJson(new DerivedRecord());

        Assert.Equal(
            "{\"first\":1,\"kept\":2,\"text\":\"t\",\"mode\":7,\"big\":9223372036854775807,\"ratio\":0.5,\"flag\":true,"
            + "\"inner\":{\"label\":\"inner\",\"points\":[]},\"inners\":[],\"words\":[\"a\",\"b\"]}",
            json);
    }

    [Fact]
    public void PrettyPrintUsesFourSpacesPerLevel()
    {
        var wrapper = new Wrapper<Levels> { name = [new Levels { sizeLevel = 2, speedLevel = 1 }] };

        // A raw string literal drops the indentation of its closing quotes from each line, so the
        // outer braces start at column 1 in the compared text.
        const string expected = """
            {
                "name": [
                    {
                        "sizeLevel": 2,
                        "speedLevel": 1
                    }
                ]
            }
            """;
        // The literal takes its line breaks from the source file, which may be checked out with
        // CRLF, while the writer is expected to use a bare line feed.
        Assert.Equal(expected.ReplaceLineEndings("\n"), JsonUtility.ToJson(wrapper, prettyPrint: true));
        Assert.Equal("{\"name\":[{\"sizeLevel\":2,\"speedLevel\":1}]}", JsonUtility.ToJson(wrapper));
    }

    [Fact]
    public void PrettyPrintWritesEmptyCollectionsInlineAndScalarsOnePerLine()
    {
        var inner = new Inner { label = "x", points = [] };
        // An empty list stays as [] on the line of its name even in pretty mode, whereas a list
        // with elements gets a line for each, scalars included.
        Assert.Equal("{\n    \"label\": \"x\",\n    \"points\": []\n}", JsonUtility.ToJson(inner, true));
        Assert.Equal("{\n    \"name\": [\n        3,\n        4\n    ]\n}", JsonUtility.ToJson(new Wrapper<int> { name = [3, 4] }, true));
    }

    [Fact]
    public void NestedRecordsListsAndArraysRoundTrip()
    {
        // Values that are easy to damage: escapes, a character outside the basic plane (two UTF-16
        // units), the lowest long, and a third, which has no finite decimal form. The first entry
        // of inners leaves points at its empty default.
        var source = new DerivedRecord
        {
            first = -3,
            text = "quote \" slash \\ tab \t line \n é 😀",
            mode = Mode.B,
            big = long.MinValue,
            ratio = 1.0 / 3.0,
            flag = false,
            inner = new Inner { label = "in", points = [new Point { x = 1.5f, y = -2f }, new Point { x = 0.1f, y = 1e-7f }] },
            inners = [new Inner { label = "a" }, new Inner { label = "b", points = [new Point { x = 3 }] }],
            words = ["", "two"],
        };

        foreach (bool pretty in new[] { false, true })
        {
            var copy = JsonUtility.FromJson<DerivedRecord>(JsonUtility.ToJson(source, pretty));

            // Tuples compare by value, so one assertion covers all the scalar fields.
            Assert.Equal((source.first, source.text, source.mode, source.big, source.ratio, source.flag), (copy.first, copy.text, copy.mode, copy.big, copy.ratio, copy.flag));
            Assert.Equal(source.inner.label, copy.inner.label);
            Assert.Equal(source.inner.points, copy.inner.points);
            // Inner is a class without its own equality, so two equal copies would still differ as
            // objects; labels and points are compared instead. Point is a struct and compares by
            // its fields.
            Assert.Equal(source.inners.Select(i => i.label), copy.inners.Select(i => i.label));
            Assert.Equal(source.inners[1].points, copy.inners[1].points);
            Assert.Equal(source.words, copy.words);
        }
    }

    [Fact]
    public void FieldsOfTypesNotMarkedSerializableAreSkippedWithAWarning()
    {
        // The recent lines are shared by whatever logged before, so an older message could
        // otherwise satisfy the checks below.
        Debug.ClearRecent();

        Assert.Equal("{\"kept\":1}", JsonUtility.ToJson(new HoldsUnmarked()));
        Assert.True(Debug.RecentContains("field 'single' of 'HoldsUnmarked'"));
        Assert.True(Debug.RecentContains("field 'many' of 'HoldsUnmarked'"));
    }

    [Fact]
    public void OverwritingAStructIsRefused()
    {
        // A struct argument is a copy, so values written into it would never reach the caller. The
        // call has to throw even though the text names no field.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{}", new Point()));
    }

    [Fact]
    public void PrivateSerializedFieldIsReadBack()
    {
        // Four members are named, but only kept is a serialized field. The others must be passed
        // over without an error, leaving runtimeOnly and Property at the values of their
        // initializers.
        var copy = JsonUtility.FromJson<DerivedRecord>("{\"kept\": 20, \"hidden\": 30, \"runtimeOnly\": 50, \"Property\": 70}");

        Assert.Equal(20, copy.Kept);
        Assert.Equal(5, copy.runtimeOnly);
        Assert.Equal(7, copy.Property);
    }

    /// <summary>
    /// Whole numbers keep a decimal part (100.0). 16777217 needs 25 significant bits and a float
    /// holds 24, so the literal is already 16777216 before it is written. JSON has no literal for
    /// NaN or infinity, so these are written as quoted strings and must be read back from them.
    /// </summary>
    [Theory]
    [InlineData(100f, "100.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(-0f, "-0.0")]
    [InlineData(16777217f, "16777216.0")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(1f / 3f, "0.33333334")]
    [InlineData(float.NaN, "\"NaN\"")]
    [InlineData(float.NegativeInfinity, "\"-Infinity\"")]
    public void FloatsUseShortestExactTextAndReadBackBitForBit(float value, string text)
    {
        var json = JsonUtility.ToJson(new FloatBox { f = value, d = value });

        Assert.StartsWith("{\"f\":" + text + ",", json, StringComparison.Ordinal);
        var copy = JsonUtility.FromJson<FloatBox>(json);
        // Bits are compared because 0 and -0 count as equal when compared as numbers, which would
        // hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(copy.f));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(copy.d));
    }

    /// <summary>
    /// Covers both ends of the range, 5e-324 being the smallest positive double, and a literal with
    /// more digits than a double can hold.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1.0 / 3.0)]
    [InlineData(double.MaxValue)]
    [InlineData(5e-324)]
    [InlineData(123456789.123456789)]
    public void DoublesReadBackBitForBit(double value)
    {
        var copy = JsonUtility.FromJson<FloatBox>(JsonUtility.ToJson(new FloatBox { d = value }));
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(copy.d));
    }

    /// <summary>
    /// Fractions are cut toward zero, so 2.9 gives 2 and -2.9 gives -2. 9007199254740993 is 2^53 +
    /// 1, which a double cannot hold, so a long must not be read by way of one. An enum takes
    /// numbers that have no name, and a string field takes numbers and booleans as text but turns
    /// null into an empty string.
    /// </summary>
    public static TheoryData<string, Func<Numbers, object>, object> Conversions => new()
    {
        { "{\"i\": 2.9}", n => n.i, 2 },
        { "{\"i\": -2.9}", n => n.i, -2 },
        { "{\"i\": 1e3}", n => n.i, 1000 },
        { "{\"l\": 9007199254740993}", n => n.l, 9007199254740993L },
        { "{\"f\": 3}", n => n.f, 3f },
        { "{\"d\": -7}", n => n.d, -7d },
        { "{\"m\": 1}", n => n.m, Mode.B },
        { "{\"m\": 5}", n => n.m, (Mode)5 },
        { "{\"s\": 70}", n => n.s, "70" },
        { "{\"s\": true}", n => n.s, "true" },
        { "{\"s\": null}", n => n.s, "" },
        { "{\"flag\": true}", n => n.flag, true },
        { "{\"u\": 4294967295}", n => n.u, uint.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void NumbersAndTextsConvertToTheFieldType(string json, Func<Numbers, object> read, object expected)
    {
        Assert.Equal(expected, read(JsonUtility.FromJson<Numbers>(json)));
    }

    /// <summary>
    /// The column is that of the value's first character, counted from 1: in {"b": 256} the digit 2
    /// is the seventh character. A quoted number is not converted for a number field, although a
    /// number is accepted for a string field.
    /// </summary>
    [Theory]
    [InlineData("{\"b\": 256}", 1, 7, "does not fit")]
    [InlineData("{\"u\": -1}", 1, 7, "does not fit")]
    [InlineData("{\"i\": 1e40}", 1, 7, "does not fit")]
    [InlineData("{\"i\": \"3\"}", 1, 7, "Expected a number for field 'i'")]
    [InlineData("{\"flag\": 1}", 1, 10, "Expected a boolean")]
    [InlineData("{\"s\": {}}", 1, 7, "Expected a string")]
    public void ValuesThatDoNotFitTheFieldAreErrorsWithPositions(string json, int line, int column, string reason)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Numbers>(json));

        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnknownMembersAreIgnoredMissingOnesKeepDefaultsAndNullsGiveEmptyValues()
    {
        // Three different outcomes in one text: extra is read past with all its nesting, the nulls
        // replace the initializer's values with empty ones, and the fields not named keep theirs.
        var h = JsonUtility.FromJson<Holder>("{\"extra\": {\"deep\": [1, {\"x\": null}]}, \"inner\": null, \"list\": null}");

        Assert.NotNull(h.inner);
        Assert.Equal("inner", h.inner.label); // a new default record, not the initializer's
        Assert.Empty(h.list);
        Assert.Equal("start", h.s);
        Assert.Equal(42, h.untouched);
    }

    [Fact]
    public void OverwriteFillsOnlyNamedFieldsAndUpdatesNestedRecordsInPlace()
    {
        var h = new Holder();
        // Kept to show by reference that the nested object is filled in place, so that other
        // holders of it see the change.
        var innerBefore = h.inner;

        JsonUtility.FromJsonOverwrite("{\"s\": \"new\", \"inner\": {\"points\": [{\"x\": 1}]}}", h);

        Assert.Equal("new", h.s);
        Assert.Equal(42, h.untouched);
        Assert.Equal([9], h.list);
        Assert.Same(innerBefore, h.inner);
        // The nested text names only points, so label must survive; a newly created Inner would
        // say "inner" here.
        Assert.Equal("start", h.inner!.label);
        Assert.Equal(1f, Assert.Single(h.inner.points).x);
    }

    [Fact]
    public void LaterDuplicateMemberWins()
    {
        // A repeated name is not a format error.
        Assert.Equal(2, JsonUtility.FromJson<Numbers>("{\"i\": 1, \"i\": 2}").i);
    }

    [Fact]
    public void NullNestedRecordIsWrittenAsNullAndRecursiveRecordsWork()
    {
        // The copy ends up one node longer than the source: the null after the second node is read
        // as a default Node, whose own next is null, and there the chain stops.
        var chain = new Node { value = 1, next = new Node { value = 2 } };

        var json = JsonUtility.ToJson(chain);

        Assert.Equal("{\"value\":1,\"next\":{\"value\":2,\"next\":null}}", json);
        var copy = JsonUtility.FromJson<Node>(json);
        Assert.Equal(2, copy.next!.value);
        Assert.NotNull(copy.next.next); // null reads as a default record
        Assert.Null(copy.next.next.next);
    }

    [Fact]
    public void CyclicRecordsFailClearlyInsteadOfOverflowingTheStack()
    {
        // A stack overflow cannot be caught in .NET and would end the whole test run, so the
        // writer has to give up with an exception before that.
        var loop = new Node { value = 1 };
        loop.next = loop;

        var e = Assert.Throws<InvalidOperationException>(() => JsonUtility.ToJson(loop));
        Assert.Contains("refer to itself", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns point at the character that breaks the rule, or just past the end when text runs
    /// out: {"s": "open has 11 characters and reports column 12. A line feed starts a new line at
    /// column 1. A leading byte order mark is not counted, so the x in the last case is at column
    /// 7.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, "empty")]
    [InlineData("   \n  ", 2, 3, "empty")]
    [InlineData("{\"i\": 1,}", 1, 9, "expected a member name")]
    [InlineData("{\"i\" 1}", 1, 6, "expected ':'")]
    [InlineData("{\n  \"i\": tru\n}", 2, 8, "expected a value")]
    [InlineData("{\"i\": 01}", 1, 8, "leading zeros")]
    [InlineData("{\"i\": 1.}", 1, 9, "after the decimal point")]
    [InlineData("{\"s\": \"a\nb\"}", 1, 9, "Control character")]
    [InlineData("{\"s\": \"\\x\"}", 1, 8, "Invalid escape")]
    [InlineData("{\"s\": \"\\u12G4\"}", 1, 12, "hexadecimal")]
    [InlineData("{\"s\": \"open", 1, 12, "end of text inside a string")]
    [InlineData("{\"i\": 1", 1, 8, "expected ',' or '}'")]
    [InlineData("{\"i\": [1 2]}", 1, 10, "expected ',' or ']'")]
    [InlineData("{} {}", 1, 4, "after the end")]
    [InlineData("[1, 2]", 1, 1, "Expected a JSON object")]
    [InlineData("// note\n{}", 1, 1, "expected a value")]
    [InlineData("\uFEFF{\"i\": x}", 1, 7, "expected a value")]
    public void MalformedTextReportsLineAndColumn(string json, int line, int column, string reason)
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Numbers>(json));

        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains(reason, e.Message, StringComparison.OrdinalIgnoreCase);
        // The position must be in the message too, for readers who see only the logged text.
        Assert.Contains($"line {line}, column {column}", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AbsentTextIsAFormatErrorLikeEmptyText()
    {
        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Numbers>(null));
        Assert.Contains("empty", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DeepNestingIsRejectedWithoutExhaustingTheStack()
    {
        // Numbers has no field x, so this also shows that the depth limit holds inside members
        // that are otherwise ignored.
        string json = "{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}";

        var e = Assert.Throws<JsonFormatException>(() => JsonUtility.FromJson<Numbers>(json));
        Assert.Contains("Nesting deeper", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void LeadingByteOrderMarkAndAnyWhitespaceAreAccepted()
    {
        // Whitespace stands around the braces, colon and comma, with CRLF and tab among it. JSON
        // allows a slash to be written with or without a backslash, so both forms must give the
        // same character.
        var n = JsonUtility.FromJson<Numbers>("\uFEFF \r\n\t{ \"i\" :\r\n 5 ,\"s\":\"\\u00e9\\/\\\"\" } \n");

        Assert.Equal(5, n.i);
        Assert.Equal("é/\"", n.s);
    }

    [Fact]
    public void StringsAreEscapedAsJson()
    {
        // The last character is half of a surrogate pair, which cannot be encoded as UTF-8 by
        // itself; it is written as an escape, while the ordinary é stays as it is.
        var json = JsonUtility.ToJson(new Inner { label = "\"\\\b\f\n\r\t\u0001é\ud800" });

        Assert.Equal("{\"label\":\"\\\"\\\\\\b\\f\\n\\r\\t\\u0001é\\ud800\",\"points\":[]}", json);
        Assert.Equal("\"\\\b\f\n\r\t\u0001é\ud800", JsonUtility.FromJson<Inner>(json).label);
    }

    /// <summary>
    /// The text is a valid empty object, so only the requested type can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData(typeof(int))]
    [InlineData(typeof(string))]
    [InlineData(typeof(int[]))]
    [InlineData(typeof(List<Levels>))]
    [InlineData(typeof(SceneObject))]
    public void NonRecordTopLevelTypesAreRejected(Type type)
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson("{}", type));
    }
}
