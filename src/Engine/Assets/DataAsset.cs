using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// A data asset: a plain object of settings that lives outside scenes, is loaded by path and can be
/// copied with <see cref="EngineObject.Instantiate{T}(T)"/> (the copy is named "&lt;name&gt;(Clone)").
/// </summary>
// Copies are made field by field into a new instance of the same type (Templates/Cloner).
[DynamicallyAccessedMembers(Engine.Json.RecordFields.Kept)]
public abstract class DataAsset : EngineObject
{
    protected DataAsset()
    {
    }

    /// <summary>Creates a new asset of type T (its name is the type name until it is registered or renamed).</summary>
    public static T Create<T>() where T : DataAsset, new() => new();
}

/// <summary>A packaged text file.</summary>
public sealed class TextAsset : DataAsset
{
    public TextAsset()
    {
    }

    public TextAsset(string text) => Text = text;

    public string Text { get; set; } = string.Empty;
}
