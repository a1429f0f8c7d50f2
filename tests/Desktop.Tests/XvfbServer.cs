using System.Diagnostics;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>A private virtual X server for one test, stopped when disposed.</summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? Program => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "Xvfb"))
        .FirstOrDefault(File.Exists);

    /// <summary>The DISPLAY value that reaches the server, for example ":153".</summary>
    public string Display { get; }

    // Display numbers are chosen here, from a range far above the ones servers take for themselves
    // (xvfb-run from 99 up, -displayfd from 0 up): on a machine shared with other test runs, servers
    // left to choose alike were handed one number, and the first one stopped took the other's
    // display with it. This process starts one at a time; a number in use makes the server quit,
    // and the next one is tried.
    private const int FirstDisplay = 4000;
    private const int Displays = 5000;
    private const int Tries = 20;
    private static readonly Lock Starting = new();

    /// <summary>Starts a server on a free display number (it writes the number once it accepts clients).</summary>
    public static XvfbServer Start(params string[] extraArguments)
    {
        lock (Starting)
        {
            int first = FirstDisplay + Random.Shared.Next(Displays);
            for (int i = 0; i < Tries; i++)
            {
                int number = FirstDisplay + ((first - FirstDisplay + i) % Displays);
                if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                {
                    continue;
                }

                if (TryStart(number, extraArguments) is { } server)
                {
                    return server;
                }
            }

            throw new InvalidOperationException("Xvfb did not start.");
        }
    }

    private static XvfbServer? TryStart(int number, string[] extraArguments)
    {
        var start = new ProcessStartInfo(Program ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string display = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[] { display, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(extraArguments))
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // Taken already (the server said so and quit), or it hangs.
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }

            process.Dispose();
            return null;
        }

        return new XvfbServer(process, display);
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _process.Dispose();
    }
}
