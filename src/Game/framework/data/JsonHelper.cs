using Engine.Json;

namespace Game.Framework;

/// <summary>Turns an array of records into JSON and back through a one-member wrapper object ("name").</summary>
public static class JsonHelper
{
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[] name = Array.Empty<T>();
    }

    public static T[] FromJson<T>(string json) => JsonUtility.FromJson<Wrapper<T>>(json).name ?? Array.Empty<T>();

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) => JsonUtility.ToJson(new Wrapper<T> { name = array }, prettyPrint);
}
