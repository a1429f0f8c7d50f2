using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// The program as a child process, as a user starts it from a terminal: the build beside the tests
/// (through the dotnet host), or the published native program that <see cref="NativeVariable"/> names.
/// </summary>
internal static partial class Executable
{
    /// <summary>Names the published native program (.ci/run publishes it before the tests).</summary>
    public const string NativeVariable = "GEAR_GUN_NATIVE";

    /// <summary>The native program's path, or null when the variable is unset.</summary>
    public static string? Native => Environment.GetEnvironmentVariable(NativeVariable) is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    public static ProcessStartInfo StartInfo(IReadOnlyDictionary<string, string?>? environment, params string[] args) => StartInfo(native: false, environment, args);

    public static ProcessStartInfo StartInfo(bool native, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(native
            ? Native ?? throw new InvalidOperationException($"{NativeVariable} is unset.")
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!native)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gear-gun.dll"));
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            start.Environment[name] = value;
        }

        return start;
    }

    /// <summary>Runs to the end (killed after 90 s) and gives the exit code and both outputs.</summary>
    public static (int Code, string Output, string Error) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Run(native: false, environment, args);

    public static (int Code, string Output, string Error) Run(bool native, IReadOnlyDictionary<string, string?>? environment, params string[] args)
        => RunWithInput(native, environment, input: null, args);

    /// <summary>As <see cref="Run(bool, IReadOnlyDictionary{string, string?}?, string[])"/>, with <paramref name="input"/> (when given) as the program's standard input.</summary>
    public static (int Code, string Output, string Error) RunWithInput(bool native, IReadOnlyDictionary<string, string?>? environment, string? input, params string[] args)
    {
        var start = StartInfo(native, environment, args);
        start.RedirectStandardInput = input is not null;
        using var process = Process.Start(start)!;
        if (input is not null)
        {
            process.StandardInput.WriteLine(input);
            process.StandardInput.Close();
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, output.Result, "timed out\n" + error.Result);
        }

        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Sends SIGINT, what Ctrl+C in a terminal sends.</summary>
    public static void Interrupt(Process process)
    {
        if (kill(process.Id, 2) != 0)
        {
            throw new InvalidOperationException($"kill failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
