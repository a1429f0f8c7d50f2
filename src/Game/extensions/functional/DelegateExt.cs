using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Game.Extensions;

/// <summary>Subscriber counts of a type's static callables, found by member name (field, event backing field or property).</summary>
public static class DelegateExt
{
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    /// <summary>Number of subscribers of the static member <paramref name="name"/>; 0 when it holds nothing or no callable.</summary>
    public static int GetLength(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicProperties | DynamicallyAccessedMemberTypes.PublicProperties)] Type type,
        string name)
    {
        object? value;
        if (type.GetField(name, StaticMembers) is { } field)
        {
            value = field.GetValue(null);
        }
        else if (type.GetProperty(name, StaticMembers) is { } property && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(null);
        }
        else
        {
            throw new ArgumentException("name is invalid parameter: " + name);
        }

        return value is MulticastDelegate d ? d.GetInvocationList().Length : 0;
    }

    public static int GetLength<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicProperties | DynamicallyAccessedMemberTypes.PublicProperties)] T>(string name)
        => GetLength(typeof(T), name);
}
