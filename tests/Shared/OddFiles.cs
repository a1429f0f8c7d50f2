using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace TestSupport;

/// <summary>
/// What a person or another program can leave where the game expects one of its files: a named
/// pipe, a link to a device that never ends, an oversized file, a folder, a file of another user.
/// </summary>
public static partial class OddFiles
{
    /// <summary>The kinds a test puts in a file's place.</summary>
    public static readonly string[] Kinds = ["a named pipe", "a link to /dev/zero", "an oversized file", "a folder"];

    /// <summary>Puts <paramref name="kind"/> (one of <see cref="Kinds"/>) at <paramref name="path"/>; an oversized file is <paramref name="oversize"/> bytes.</summary>
    [SupportedOSPlatform("linux")]
    public static void Make(string path, string kind, long oversize = 32L << 20)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a named pipe":
                if (mkfifo(path, 0x1B6) != 0)
                {
                    throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                }

                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "an oversized file":
                using (var stream = new FileStream(path, FileMode.Create))
                {
                    // Sparse: the size a reader sees without the disk it would take.
                    stream.SetLength(oversize);
                }

                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>Gives the file to the user "nobody" (only root may).</summary>
    [SupportedOSPlatform("linux")]
    public static bool GiveToNobody(string path) => Environment.UserName == "root" && chown(path, 65534, 65534) == 0;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, int mode);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int chown(string path, int owner, int group);
}

/// <summary>A test of files only Linux has (named pipes, devices, owners); skipped elsewhere.</summary>
public sealed class LinuxFilesTheoryAttribute : Xunit.TheoryAttribute
{
    public LinuxFilesTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Named pipes, device links and file owners are tested on Linux.";
        }
    }
}

/// <summary>A test of files only Linux has (named pipes, devices, owners); skipped elsewhere.</summary>
public sealed class LinuxFilesFactAttribute : Xunit.FactAttribute
{
    public LinuxFilesFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Named pipes, device links and file owners are tested on Linux.";
        }
    }
}
