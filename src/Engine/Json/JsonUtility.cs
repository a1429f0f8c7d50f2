using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Engine.Json;

/// <summary>
/// JSON for plain records. Written: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base class fields first, each class in declaration
/// order; of integer, float, double, bool, string and enum type (enums as their number), nested
/// <see cref="SerializableAttribute"/> classes and structs, the System.Numerics vectors, and
/// single arrays and <see cref="List{T}"/> of those. Skipped: properties, static, readonly and
/// <see cref="NonSerializedAttribute"/> fields, dictionaries, collections of collections, engine
/// objects and any other type.
/// <para>
/// Writing: floats in the shortest form that reads back exactly, always with a decimal point or
/// exponent ("100.0", "0.1", "1E-05"); NaN and infinities as the strings "NaN", "Infinity",
/// "-Infinity"; a null string as ""; a null array or list as []; a null nested record as null.
/// Pretty output uses line feeds and four spaces per level.
/// </para>
/// <para>
/// Reading: members are matched to fields by exact name; unknown members are ignored and missing
/// ones keep the field's default. Numbers convert to the field type (a fraction read into an
/// integer field is cut toward zero; a number out of the field's range is an error); a number or
/// boolean read into a string field gives its literal text; null gives "" for a string, an empty
/// collection, and a new default record for a record field. Anything else that does not fit, and
/// text that is not JSON (also empty or null text), throws <see cref="JsonFormatException"/> with the line and column.
/// </para>
/// </summary>
public static class JsonUtility
{
    private const int MaxWriteDepth = 64;

    /// <summary>The record as JSON text; "" for null.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null)
        {
            return string.Empty;
        }

        var model = TypeModel.RootFor(obj.GetType());
        var sb = new StringBuilder(128);
        WriteRecord(sb, model, obj, prettyPrint, 0);
        return sb.ToString();
    }

    /// <summary>A new record filled from the text.</summary>
    public static T FromJson<[DynamicallyAccessedMembers(RecordFields.Kept)] T>(string? json) => (T)FromJson(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> filled from the text.</summary>
    public static object FromJson(string? json, [DynamicallyAccessedMembers(RecordFields.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var model = TypeModel.RootFor(type);
        var root = ParseObject(json);
        object record = model.CreateRecord();
        ReadRecord(root, model, record);
        return record;
    }

    /// <summary>Fills the fields of an existing record from the text; fields the text does not name keep their values.</summary>
    public static void FromJsonOverwrite(string? json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        if (objectToOverwrite.GetType().IsValueType)
        {
            throw new ArgumentException("FromJsonOverwrite fills an object in place; a struct passed here would only fill a copy.", nameof(objectToOverwrite));
        }

        var model = TypeModel.RootFor(objectToOverwrite.GetType());
        ReadRecord(ParseObject(json), model, objectToOverwrite);
    }

    private static JsonNode ParseObject(string? json)
    {
        // Absent text is reported like empty text, so readers of optional files catch one exception type.
        var root = JsonParser.Parse(json ?? string.Empty);
        if (root.Kind != JsonKind.Object)
        {
            throw root.Error($"Expected a JSON object at the top, found {JsonNode.Describe(root.Kind)}");
        }

        return root;
    }

    // ---- writing ----

    private static void WriteRecord(StringBuilder sb, TypeModel model, object record, bool pretty, int depth)
    {
        if (depth >= MaxWriteDepth)
        {
            throw new InvalidOperationException($"Records nested deeper than {MaxWriteDepth} levels while writing '{model.Type.FullName}': does a record refer to itself?");
        }

        var fields = model.Fields;
        if (fields.Count == 0)
        {
            sb.Append("{}");
            return;
        }

        sb.Append('{');
        for (int i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            NewLine(sb, pretty, depth + 1);
            JsonText.AppendString(sb, fields[i].Name);
            sb.Append(pretty ? ": " : ":");
            WriteValue(sb, fields[i].Model, fields[i].Info.GetValue(record), pretty, depth + 1);
        }

        NewLine(sb, pretty, depth);
        sb.Append('}');
    }

    private static void WriteValue(StringBuilder sb, TypeModel model, object? value, bool pretty, int depth)
    {
        switch (model.Kind)
        {
            case ValueKind.Integer:
            case ValueKind.Enum:
                sb.Append(IntegerText(model.IntegerCode, value!));
                break;
            case ValueKind.Single:
                WriteNumber(sb, (float)value!, JsonText.Float((float)value!));
                break;
            case ValueKind.Double:
                WriteNumber(sb, (double)value!, JsonText.Double((double)value!));
                break;
            case ValueKind.Boolean:
                sb.Append((bool)value! ? "true" : "false");
                break;
            case ValueKind.String:
                JsonText.AppendString(sb, (string?)value ?? string.Empty);
                break;
            case ValueKind.Record:
                if (value is null)
                {
                    sb.Append("null");
                }
                else
                {
                    WriteRecord(sb, model, value, pretty, depth);
                }

                break;
            default:
                WriteCollection(sb, model, (IList?)value, pretty, depth);
                break;
        }
    }

    private static void WriteNumber(StringBuilder sb, double value, string text)
    {
        string? special = JsonText.NonFinite(value);
        if (special is null)
        {
            sb.Append(text);
        }
        else
        {
            JsonText.AppendString(sb, special);
        }
    }

    private static string IntegerText(TypeCode code, object value) => code switch
    {
        TypeCode.UInt64 => Convert.ToUInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
    };

    private static void WriteCollection(StringBuilder sb, TypeModel model, IList? items, bool pretty, int depth)
    {
        if (items is null || items.Count == 0)
        {
            sb.Append("[]");
            return;
        }

        sb.Append('[');
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }

            NewLine(sb, pretty, depth + 1);
            WriteValue(sb, model.Element!, items[i], pretty, depth + 1);
        }

        NewLine(sb, pretty, depth);
        sb.Append(']');
    }

    private static void NewLine(StringBuilder sb, bool pretty, int depth)
    {
        if (pretty)
        {
            sb.Append('\n').Append(' ', depth * 4);
        }
    }

    // ---- reading ----

    private static void ReadRecord(JsonNode node, TypeModel model, object record)
    {
        foreach (var (name, value) in node.Members!)
        {
            var field = model.Field(name);
            if (field is null)
            {
                continue;
            }

            object? current = field.Model.Kind == ValueKind.Record ? field.Info.GetValue(record) : null;
            field.Info.SetValue(record, ReadValue(value, field.Model, current, field.Name));
        }
    }

    /// <summary>Converts a node to the model's type; <paramref name="existing"/> is a nested record to fill in place.</summary>
    private static object? ReadValue(JsonNode node, TypeModel model, object? existing, string what)
    {
        switch (model.Kind)
        {
            case ValueKind.Integer:
                return ReadInteger(node, model.IntegerCode, model.Type, what);
            case ValueKind.Enum:
                return Enum.ToObject(model.Type, ReadInteger(node, model.IntegerCode, Enum.GetUnderlyingType(model.Type), what));
            case ValueKind.Single:
                return (float)ReadReal(node, what, single: true);
            case ValueKind.Double:
                return ReadReal(node, what, single: false);
            case ValueKind.Boolean:
                return node.Kind switch
                {
                    JsonKind.True => true,
                    JsonKind.False => false,
                    _ => throw Mismatch(node, "a boolean", what),
                };
            case ValueKind.String:
                return node.Kind switch
                {
                    JsonKind.String or JsonKind.Number => node.Text,
                    JsonKind.True => "true",
                    JsonKind.False => "false",
                    JsonKind.Null => string.Empty,
                    _ => throw Mismatch(node, "a string", what),
                };
            case ValueKind.Record:
                if (node.Kind == JsonKind.Null)
                {
                    return model.CreateRecord();
                }

                if (node.Kind != JsonKind.Object)
                {
                    throw Mismatch(node, "an object", what);
                }

                object record = existing ?? model.CreateRecord();
                ReadRecord(node, model, record);
                return record;
            default:
                return ReadCollection(node, model, what);
        }
    }

    private static object ReadCollection(JsonNode node, TypeModel model, string what)
    {
        var element = model.Element!;
        int count = node.Kind switch
        {
            JsonKind.Null => 0,
            JsonKind.Array => node.Items!.Count,
            _ => throw Mismatch(node, "an array", what),
        };

        IList result = model.Kind == ValueKind.Array
            ? Array.CreateInstanceFromArrayType(model.Type, count)
            : (IList)RecordFields.NewCollection(model.Type);
        for (int i = 0; i < count; i++)
        {
            var item = node.Items![i];
            object? value = ReadValue(item, element, null, $"{what}[{i}]");
            if (model.Kind == ValueKind.Array)
            {
                result[i] = value;
            }
            else
            {
                result.Add(value);
            }
        }

        return result;
    }

    private static object ReadInteger(JsonNode node, TypeCode code, Type type, string what)
    {
        if (node.Kind != JsonKind.Number)
        {
            throw Mismatch(node, "a number", what);
        }

        string text = node.Text;
        bool unsigned = code is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
        try
        {
            if (text.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
            {
                return unsigned
                    ? Convert.ChangeType(ulong.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture)
                    : Convert.ChangeType(long.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
            }

            // A fraction or exponent: decimal keeps every digit that fits; beyond that, double.
            decimal whole = decimal.Truncate(decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw node.Error($"Number {text} does not fit the {type.Name} field '{what}'");
        }
    }

    private static double ReadReal(JsonNode node, string what, bool single)
    {
        if (node.Kind == JsonKind.String && JsonText.TryNonFinite(node.Text, out double special))
        {
            return special;
        }

        if (node.Kind != JsonKind.Number)
        {
            throw Mismatch(node, "a number", what);
        }

        // Floats parse straight from the literal so they are rounded once.
        return single
            ? float.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture)
            : double.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static JsonFormatException Mismatch(JsonNode node, string expected, string what) =>
        node.Error($"Expected {expected} for field '{what}', found {JsonNode.Describe(node.Kind)}");
}
