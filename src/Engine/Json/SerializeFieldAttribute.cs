namespace Engine;

/// <summary>Marks a non-public field that the JSON record serializer and templates should keep.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
