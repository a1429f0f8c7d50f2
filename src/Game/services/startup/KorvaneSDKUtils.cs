using System.ComponentModel;
using System.Reflection;
using Engine.Storage;

namespace Game.Services;

/// <summary>File and text helpers of the services layer.</summary>
public static class KorvaneSDKUtils
{
    /// <summary>The largest file <see cref="ReadFile"/> reads (the cached configuration is a few KB).</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Whether something of that name is in the data folder: a file, or anything in its place, which <see cref="ReadFile"/> then names.</summary>
    public static bool IsFileExists(string filename)
    {
        string path = Path.Combine(Application.PersistentDataPath, filename);
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>
    /// The whole file as UTF-8 text, or null. Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read: anything else in its place (a folder, a named pipe, a
    /// device) is one line in the engine log, and the caller goes on without it.
    /// </summary>
    public static string? ReadFile(string filename)
    {
        string path = Path.Combine(Application.PersistentDataPath, filename);
        switch (StoredFile.TryRead(path, out string text, out string? error, MaxFileBytes))
        {
            case StoredFileRead.Read:
                return text;
            case StoredFileRead.Failed:
                // One fault, one line: a save into the same place stays silent while it fails too.
                FileFailures.Report(path, $"ReadFile {filename}: {error}; it is not used.");
                return null;
            default:
                return null;
        }
    }

    /// <summary>Creates or replaces the file (atomically); a failure goes to the engine log.</summary>
    public static void SaveFile(string filename, string text)
    {
        string path = Path.Combine(Application.PersistentDataPath, filename);
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFailures.Report(path, $"SaveFile {filename}: {e.Message}");
            return;
        }

        FileFailures.Cleared(path, $"SaveFile {filename}: saved again.");
    }

    /// <summary>The description attribute's text of an enumeration member, or its name.</summary>
    public static string ToDescription(Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }

    /// <summary>The services layer's debug line; it is dropped, and so is the building of its text (the call is compiled only with KORVANE_SDK_LOG).</summary>
    [System.Diagnostics.Conditional("KORVANE_SDK_LOG")]
    public static void LogMessage(string message)
    {
    }
}
