using System.Diagnostics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>Runs the executable in its window mode as a child process and looks at the frame it saved.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-window-test", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [WindowFact]
    public void WindowDrawsTheDemoSceneAndSavesANonBlankScreenshot()
    {
        string shot = Path.Combine(_dir, "shot.png");
        var (code, output, error) = RunExecutable("--frames", "45", "--scene", "Demo", "--screenshot", shot, "--data-dir", _dir, "--stats");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + error);
        Assert.Contains("frames 45", output, StringComparison.Ordinal);

        var (width, height, colours, topShare) = Inspect(shot);
        Assert.Equal(1920L * width, 1080L * height); // the phone's portrait shape
        Assert.True(colours >= 16, $"only {colours} distinct colours: the frame looks blank");
        Assert.True(topShare < 0.9, $"one colour covers {topShare:P0} of the frame");
    }

    private static unsafe (int Width, int Height, int Colours, double TopShare) Inspect(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                var counts = new Dictionary<int, int>();
                int n = image.Width * image.Height;
                for (int i = 0; i < n; i++)
                {
                    var c = pixels[i];
                    int key = (c.R << 16) | (c.G << 8) | c.B;
                    counts[key] = counts.GetValueOrDefault(key) + 1;
                }

                return (image.Width, image.Height, counts.Count, (double)counts.Values.Max() / n);
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Code, string Output, string Error) RunExecutable(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, output.Result, "timed out\n" + error.Result);
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
