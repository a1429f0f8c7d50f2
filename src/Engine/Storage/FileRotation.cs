namespace Engine.Storage;

/// <summary>
/// Keeps an ever-appended file (the engine log, the analytics files) within a size: past the limit
/// "name" becomes "name.1", "name.1" becomes "name.2" and so on, and the oldest beyond
/// <c>keep</c> is deleted. At most (keep + 1) × limit bytes stay on the disk.
/// </summary>
public static class FileRotation
{
    /// <summary>Shifts the file and its older copies down by one; never throws (false when a step failed).</summary>
    public static bool Rotate(string path, int keep)
    {
        var fs = FileSystem.Current;
        try
        {
            if (keep <= 0)
            {
                fs.Delete(path);
                return true;
            }

            fs.Delete($"{path}.{keep}");
            for (int i = keep - 1; i >= 1; i--)
            {
                string older = $"{path}.{i}";
                if (fs.FileExists(older))
                {
                    fs.Move(older, $"{path}.{i + 1}", overwrite: true);
                }
            }

            if (fs.FileExists(path))
            {
                fs.Move(path, $"{path}.1", overwrite: true);
            }

            return true;
        }
        catch (Exception e) when (FileSystem.IsIoFailure(e))
        {
            return false;
        }
    }
}
