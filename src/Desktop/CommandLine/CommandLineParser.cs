using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine;

namespace Desktop.CommandLine;

/// <summary>The outcome of reading the command line: options, or one line saying what is wrong.</summary>
public readonly record struct CommandLineResult(DesktopOptions? Options, string? Error)
{
    public bool Ok => Options is not null;
}

/// <summary>
/// The executable's command line, on System.CommandLine: every option is declared once below with
/// its help text and its own check, so help, errors and shell completions come from one table.
/// Errors are one line each, in the program's own words.
/// </summary>
public static class CommandLineParser
{
    /// <summary>The name the program goes by in its usage line.</summary>
    public const string ProgramName = "gear-gun";

    public const string Title = "Gear Gun";

    private static readonly Option<bool> Headless = Flag("--headless", "run without a window, as fast as possible, silently");
    private static readonly Option<int?> Frames = Valued("--frames", "N", "quit after N frames (headless default: 3600)", PositiveInt);
    private static readonly Option<string?> Screenshot = Valued("--screenshot", "FILE", "save the last frame as PNG (F12 saves one in the window)", r => Text(r, "--screenshot needs a file name."));
    private static readonly Option<string?> DataDir = Valued("--data-dir", "DIR", "keep saved data in DIR instead of the user's data folder (also GAME_DATA_DIR)", r => Text(r, "--data-dir needs a folder."));
    private static readonly Option<int?> Seed = Valued("--seed", "N", "seed the shared random generator, to repeat a run", WholeNumber);
    private static readonly Option<DeviceProfile?> Device = Valued("--device", "NAME", "phone, tall-phone, tablet or WxH@DPI (default: phone)", ParseDevice);
    private static readonly Option<(int Width, int Height)?> Window = Valued("--window", "WxH", "window size in pixels (default: 960 tall in the device's shape, smaller to fit the screen)", ParseWindow);
    private static readonly Option<string?> Scene = Valued("--scene", "NAME", "start in this scene (Main: the game, Demo: the engine demo, Ragdoll: the ragdoll builder)", r => Text(r, "--scene needs a scene name."));
    private static readonly Option<bool> Autoplay = Flag("--autoplay", "let the built-in player play, through the same input a person uses");
    private static readonly Option<int?> Attempts = Valued("--attempts", "N", "with --autoplay: stop after N finished attempts, printing one JSON line per attempt and a summary line", PositiveInt);
    private static readonly Option<string[]> Ads = Pairs("--ads", "sandbox ad network settings for this run, over the settings file (fill, loadDelay, initDelay, length, reward=watch|skip, displayFail=on|off, autoClose=on|off, network, revenue, seed)");
    private static readonly Option<bool> Stats = Flag("--stats", "print frame and allocation figures at exit");
    private static readonly Option<bool> Verbose = Flag("--verbose", "send the engine log to the console");

    private static readonly VersionOption VersionFlag = new();

    private static readonly Command Root = BuildRoot();

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // "--stats=yes" would otherwise read as the flag followed by a stray argument.
        foreach (string arg in args)
        {
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 2 && arg.StartsWith("--", StringComparison.Ordinal) && Root.Options.FirstOrDefault(o => o.Name == arg[..eq]) is { Arity.MaximumNumberOfValues: 0 } flag)
            {
                return Fail($"{flag.Name} takes no value.");
            }
        }

        var result = Root.Parse(args);
        if (result.Action is HelpAction)
        {
            return new CommandLineResult(new DesktopOptions { ShowHelp = true }, null);
        }

        if (result.GetResult(VersionFlag) is not null && result.Errors.Count == 0)
        {
            return new CommandLineResult(new DesktopOptions { ShowVersion = true }, null);
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return Fail(token.StartsWith('-') ? $"Unknown option '{token}'." : $"Unexpected argument '{token}'.");
        }

        if (result.Errors.Count > 0)
        {
            var first = result.Errors[0];
            var option = first.SymbolResult as OptionResult ?? (first.SymbolResult as ArgumentResult)?.Parent as OptionResult;
            return Fail(option is { Tokens.Count: 0 } ? $"{option.Option.Name} needs a value." : OneLine(first.Message));
        }

        var o = new DesktopOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            DataDir = result.GetValue(DataDir),
            Seed = result.GetValue(Seed),
            Device = result.GetValue(Device) ?? DeviceProfile.Phone,
            WindowSize = result.GetValue(Window),
            Scene = result.GetValue(Scene),
            Autoplay = result.GetValue(Autoplay),
            Attempts = result.GetValue(Attempts),
            AdOverrides = result.GetValue(Ads) ?? [],
            Stats = result.GetValue(Stats),
            Verbose = result.GetValue(Verbose),
        };

        if (o.Headless && o.ScreenshotPath is not null)
        {
            return Fail("--screenshot needs the window; it cannot be used with --headless.");
        }

        return new CommandLineResult(o, null);
    }

    /// <summary>Writes the usage text: the program, every option and its meaning.</summary>
    public static void WriteHelp(TextWriter output) =>
        Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output, Error = output });

    /// <summary>The program's version, as built.</summary>
    public static string Version =>
        typeof(CommandLineParser).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion.Split('+')[0]
            : "0.0.0";

    // A plain command rather than RootCommand, so the usage line names the program, not the assembly.
    private static Command BuildRoot() => new(ProgramName, $"{Title}: a casual 3D game for one finger. Walk over bullets to fill the gear, then hold to fire at the boss.")
    {
        Headless, Frames, Screenshot, DataDir, Seed, Device, Window, Scene, Autoplay, Attempts, Ads, Stats, Verbose,
        new HelpOption(),
        VersionFlag,
    };

    private static CommandLineResult Fail(string error) => new(null, error);

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static Option<bool> Flag(string name, string description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.Zero,
    };

    private static Option<T> Valued<T>(string name, string helpName, string description, Func<ArgumentResult, T> parse) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = parse,
    };

    // Repeatable "K=V,K=V" lists; every use adds to the list.
    private static Option<string[]> Pairs(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "K=V[,K=V...]",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = r =>
        {
            var pairs = r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
            if (pairs.Length == 0)
            {
                r.AddError($"{name} needs KEY=VALUE pairs.");
            }

            return pairs;
        },
    };

    private static string? Value(ArgumentResult r)
    {
        string? value = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
        if (value is not null && value.StartsWith("--", StringComparison.Ordinal))
        {
            // "--frames --stats": the next option is not this one's value.
            r.AddError($"{OptionName(r)} needs a value.");
            return null;
        }

        return value;
    }

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "the option";

    private static string? Text(ArgumentResult r, string error)
    {
        string? value = Value(r);
        if (string.IsNullOrWhiteSpace(value))
        {
            r.AddError(error);
            return null;
        }

        return value;
    }

    private static int? PositiveInt(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1)
        {
            return n;
        }

        r.AddError($"{OptionName(r)} takes a whole number of at least 1, not '{value}'.");
        return null;
    }

    private static int? WholeNumber(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return n;
        }

        r.AddError($"{OptionName(r)} takes a whole number, not '{value}'.");
        return null;
    }

    private static DeviceProfile? ParseDevice(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        if (DeviceProfile.TryParse(value, out var device))
        {
            return device;
        }

        r.AddError($"--device takes phone, tall-phone, tablet or WxH@DPI (for example 1080x2340@400), not '{value}'.");
        return null;
    }

    private static (int Width, int Height)? ParseWindow(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 1 && h >= 1 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        r.AddError($"--window takes WIDTHxHEIGHT (for example 540x960), not '{value}'.");
        return null;
    }
}
