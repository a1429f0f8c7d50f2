using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// Takes raylib's log lines: warnings and errors go to the engine log (the console only with
/// --verbose). When the platform layer fails to start (GLFW cannot open the display or make the
/// window, as under a loaded X server even after the display probe passed), raylib carries on into
/// its graphics set-up and crashes natively; so at that line the run ends at once, through
/// <see cref="Fatal"/>, with one line saying why and exit code 1.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;
    private static string? _lastGlfwError;

    /// <summary>Says why the window could not be opened and releases what the run holds; the process then exits with code 1.</summary>
    public static Action<string>? Fatal { get; set; }

    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>The line a failed platform start is reported with.</summary>
    public static string FailureLine(string? reason) =>
        "The window could not be opened" + (reason is null ? string.Empty : $" ({reason})") + ": run under 'xvfb-run -a' or use --headless.";

    /// <summary>Whether a raylib line (its format text) says that the platform layer did not start.</summary>
    public static bool IsPlatformFailure(string format) =>
        format.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal) || format.StartsWith("SYSTEM: Failed to initialize Platform", StringComparison.Ordinal);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string format = Marshal.PtrToStringUTF8((IntPtr)text) ?? string.Empty;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (format.StartsWith("GLFW: Error", StringComparison.Ordinal))
            {
                int at = message.IndexOf("Description: ", StringComparison.Ordinal);
                _lastGlfwError = at >= 0 ? message[(at + "Description: ".Length)..] : message;
            }

            if (level >= (int)TraceLogLevel.Warning)
            {
                Engine.Debug.Log("raylib: " + message);
            }

            if (IsPlatformFailure(format))
            {
                string line = FailureLine(_lastGlfwError ?? message);
                if (Fatal is { } fatal)
                {
                    fatal(line);
                }
                else
                {
                    Console.Error.WriteLine(line);
                }

                Environment.Exit(DesktopApp.ExitFailed);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may leave a native callback.
            Console.Error.WriteLine("raylib log: " + e.Message);
        }
    }
}
