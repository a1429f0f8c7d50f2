using System.Globalization;
using Engine;

namespace Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>Reads "--name value" and "--name=value" options.</summary>
public static class CommandLineParser
{
    public const string HelpText = """
        Usage: Desktop [options]

          --headless              run without a window, as fast as possible, silently
          --frames N              quit after N frames (headless default: 3600)
          --screenshot FILE       save the last frame as PNG (F12 saves one in the window)
          --data-dir DIR          keep saved data in DIR instead of the user's data folder
          --seed N                seed the shared random generator, to repeat a run
          --device NAME           phone, tall-phone, tablet or WxH@DPI (default: phone)
          --window WxH            window size in pixels (default: 960 tall, in the device's shape)
          --scene NAME            start in this scene (Main: the game, Demo: the engine demo,
                                  Ragdoll: the ragdoll builder)
          --autoplay              let the built-in player play, through the same input a person uses
          --attempts N            with --autoplay: stop after N finished attempts, printing one JSON
                                  line per attempt and a summary line
          --ads K=V[,K=V...]      sandbox ad network settings for this run, over the settings file
                                  (fill, loadDelay, initDelay, length, reward=watch|skip,
                                  displayFail=on|off, autoClose=on|off, network, revenue, seed)
          --stats                 print frame and allocation figures at exit
          --verbose               send the engine log to the console
          -h, --help              show this text
        """;

    private static readonly string[] Flags = ["--headless", "--stats", "--verbose", "--autoplay", "--help", "-h"];

    private static readonly string[] Valued = ["--frames", "--screenshot", "--data-dir", "--seed", "--device", "--window", "--scene", "--attempts", "--ads"];

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (Flags.Contains(name))
            {
                if (value is not null)
                {
                    return Fail($"{name} takes no value.");
                }

                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--stats" => o with { Stats = true },
                    "--verbose" => o with { Verbose = true },
                    "--autoplay" => o with { Autoplay = true },
                    _ => o with { ShowHelp = true },
                };
                continue;
            }

            if (!Valued.Contains(name))
            {
                return Fail(arg.StartsWith('-') ? $"Unknown option '{name}'." : $"Unexpected argument '{arg}'.");
            }

            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{name} needs a value.");
                }

                value = args[++i];
            }

            string? error = null;
            o = name switch
            {
                "--frames" => PositiveInt(value, out int frames) ? o with { Frames = frames } : Bad(out error, $"--frames takes a whole number of at least 1, not '{value}'.", o),
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed) ? o with { Seed = seed } : Bad(out error, $"--seed takes a whole number, not '{value}'.", o),
                "--device" => DeviceProfile.TryParse(value, out var device) ? o with { Device = device } : Bad(out error, $"--device takes phone, tall-phone, tablet or WxH@DPI (for example 1080x2340@400), not '{value}'.", o),
                "--window" => TryWindow(value, out var size) ? o with { WindowSize = size } : Bad(out error, $"--window takes WIDTHxHEIGHT (for example 540x960), not '{value}'.", o),
                "--ads" => NonEmpty(value) ? o with { AdOverrides = [.. o.AdOverrides, .. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)] } : Bad(out error, "--ads needs KEY=VALUE pairs.", o),
                "--attempts" => PositiveInt(value, out int attempts) ? o with { Attempts = attempts } : Bad(out error, $"--attempts takes a whole number of at least 1, not '{value}'.", o),
                "--scene" => NonEmpty(value) ? o with { Scene = value } : Bad(out error, "--scene needs a scene name.", o),
                "--screenshot" => NonEmpty(value) ? o with { ScreenshotPath = value } : Bad(out error, "--screenshot needs a file name.", o),
                _ => NonEmpty(value) ? o with { DataDir = value } : Bad(out error, "--data-dir needs a folder.", o),
            };
            if (error is not null)
            {
                return Fail(error);
            }
        }

        if (o.Headless && o.ScreenshotPath is not null)
        {
            return Fail("--screenshot needs the window; it cannot be used with --headless.");
        }

        return new ParseResult(o, null);
    }

    private static ParseResult Fail(string error) => new(null, error);

    private static DesktopOptions Bad(out string? error, string message, DesktopOptions o)
    {
        error = message;
        return o;
    }

    private static bool NonEmpty(string value) => !string.IsNullOrWhiteSpace(value);

    private static bool PositiveInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    private static bool TryWindow(string text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && PositiveInt(parts[0], out int w) && PositiveInt(parts[1], out int h) && w <= 16384 && h <= 16384)
        {
            size = (w, h);
            return true;
        }

        return false;
    }
}
