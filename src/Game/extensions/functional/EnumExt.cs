using System.ComponentModel;
using System.Reflection;

namespace Game.Extensions;

/// <summary>Enumerations: random constants, conversion by name, descriptions, the value list.</summary>
public static class EnumExt
{
    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[RandomSource.Range(0, values.Length)];
    }

    /// <summary>The <typeparamref name="TEnum"/> constant named like <paramref name="source"/>, ignoring case.</summary>
    public static TEnum ConvertEnum<TEnum>(this Enum source) where TEnum : struct, Enum => Enum.Parse<TEnum>(source.ToString(), true);

    /// <summary>The declared description of the constant, or its name.</summary>
    public static string ToDescription(this Enum value)
    {
        string name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    public static T GetLastValue<T>() where T : struct
    {
        var values = ValuesOf<T>();
        return (T)values.GetValue(values.Length - 1)!;
    }

    public static int GetLenght<T>() where T : struct => ValuesOf<T>().Length;

    /// <summary>The next declared constant; after the last one it wraps to the first.</summary>
    public static T Next<T>(this T src) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int i = Array.IndexOf(values, src) + 1;
        return values[i >= values.Length || i == 0 ? 0 : i];
    }

    private static Array ValuesOf<T>()
    {
        if (!typeof(T).IsEnum)
        {
            throw new ArgumentException(string.Format("Argument {0} is not an Enum", typeof(T).FullName));
        }

        return Enum.GetValuesAsUnderlyingType(typeof(T)) is { } raw ? ToTyped<T>(raw) : Array.Empty<T>();
    }

    private static Array ToTyped<T>(Array raw)
    {
        var typed = new T[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            typed[i] = (T)Enum.ToObject(typeof(T), raw.GetValue(i)!);
        }

        return typed;
    }
}
