using System.ComponentModel;
using System.Reflection;
using System.Text;

/// <summary>File and text helpers of the services layer.</summary>
public static class KorvaneSDKUtils
{
    public static bool IsFileExists(string filename) => File.Exists(Path.Combine(Application.PersistentDataPath, filename));

    /// <summary>The whole file as UTF-8 text, or null (the failure goes to the engine log).</summary>
    public static string? ReadFile(string filename)
    {
        try
        {
            return File.ReadAllText(Path.Combine(Application.PersistentDataPath, filename), Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"ReadFile {filename}: {e.Message}");
            return null;
        }
    }

    /// <summary>Creates or replaces the file (atomically); a failure goes to the engine log.</summary>
    public static void SaveFile(string filename, string text)
    {
        try
        {
            Engine.Storage.AtomicFile.WriteAllText(Path.Combine(Application.PersistentDataPath, filename), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"SaveFile {filename}: {e.Message}");
        }
    }

    /// <summary>The description attribute's text of an enumeration member, or its name.</summary>
    public static string ToDescription(Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    /// <summary>The services layer's debug line; it is dropped.</summary>
    public static void LogMessage(string message)
    {
    }
}
