/*
 * Turns the argument list into either a filled DesktopOptions or one line of error text. Static
 * option fields feed BuildRoot, which makes the single command tree that Parse and WriteHelp
 * share. Parse lets the library split the line, and the custom parser of an option checks its
 * value and adds an error to the result. Parse then answers help and version, reports the first
 * error, hands a sweep line to ReadSweep, or builds the options and checks which of them may stand
 * together. Nothing starts from here: the caller acts on the returned options.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine;

namespace Desktop.CommandLine;

using Game.Extensions;

/// <summary>The outcome of reading the command line: options, or one line saying what is wrong.</summary>
public readonly record struct CommandLineResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Holds exactly when Options is set. Fail fills in just the error and the successful returns
    /// pass a null Error, so one of the two is null in each result made here.
    /// </summary>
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

    /// <summary>
    /// Opens the description in the help text; the usage line takes ProgramName instead.
    /// </summary>
    public const string Title = "Gear Gun";

    /// <summary>A window is limited to what a screen can show: no side under 100 pixels or over 8K.</summary>
    public const int MinWindowSide = 100;
    /// <summary>
    /// Both bounds are inclusive and apply to each side separately in ParseWindow, which also
    /// quotes them in its error text, so a change here changes the check and the message together.
    /// </summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// These fields must stay above Root and the option lists further down. Static initializers run
    /// in the order they are written, so a list placed above an option would pick up null instead
    /// of the option. Declaring an option is not enough to offer it: BuildRoot or SweepCommand must
    /// list it too.
    /// </summary>
    private static readonly Option<bool> Headless = Flag("--headless", "run without a window, as fast as possible, silently");
    private static readonly Option<int?> Frames = Valued("--frames", "N", "quit after N frames (headless default: 3600)", PositiveInt);
    private static readonly Option<string?> Screenshot = Valued("--screenshot", "FILE", "save the last frame as PNG (F12 saves one in the window)", r => Text(r, "--screenshot needs a file name."));
    private static readonly Option<string?> DataDir = Valued("--data-dir", "DIR", "keep saved data in DIR instead of the user's data folder (also GAME_DATA_DIR)", WritableFolder);
    private static readonly Option<int?> Seed = Valued("--seed", "N", "seed the shared random generator, to repeat a run", WholeNumber);
    private static readonly Option<DeviceProfile?> Device = Valued("--device", "NAME", "phone, tall-phone, tablet or WxH@DPI (default: phone)", ParseDevice);
    private static readonly Option<(int Width, int Height)?> Window = Valued("--window", "WxH", "window size in pixels (default: 960 tall in the device's shape, smaller to fit the screen)", ParseWindow);
    private static readonly Option<string?> Scene = Valued("--scene", "NAME", "start in this scene instead of the start-up (Main: the game, Demo: the engine demo, Ragdoll: the ragdoll builder)", r => Text(r, "--scene needs a scene name."));
    private static readonly Option<bool> Autoplay = Flag("--autoplay", "let the built-in player play, through the same input a person uses");
    private static readonly Option<int?> Attempts = Valued("--attempts", "N", "with --autoplay: stop after N finished attempts, printing one JSON line per attempt and a summary line", PositiveInt);
    private static readonly Option<bool> Overlay = Flag("--overlay", "open the developer overlay at start (F3 toggles it in the window)");
    /// <summary>
    /// The one root option whose value may be left out. Its value alone cannot tell "--events" from
    /// no option at all, since both give null, so Parse looks at whether the option was on the
    /// line.
    /// </summary>
    private static readonly Option<string?> Events = Valued("--events", "DIR", "print the analytics timeline of the last run of a data folder (default: the data folder in force) and exit", ParseEventsFolder, ArgumentArity.ZeroOrOne);
    private static readonly Option<bool> Follow = Flag("--follow", "with --events: go on printing events as the game writes them, until Ctrl+C");
    private static readonly Option<string[]> Only = Valued("--only", "LIST", $"with --events: only these back ends ({string.Join(", ", Timeline.TimelineFilter.Backends)}), for example --only ads,cloud", ParseBackends);
    private static readonly Option<string[]> EventName = Valued("--name", "LIST", "with --events: only events of these names (a * stands for any text: level_*)", ParseNames);
    private static readonly Option<double?> From = Valued("--from", "SECONDS", "with --events: only events from this many seconds after the run's first one", Seconds);
    private static readonly Option<double?> To = Valued("--to", "SECONDS", "with --events: only events up to this many seconds after the run's first one", Seconds);
    private static readonly Option<bool> Json = Flag("--json", "with --events: one JSON object per event, for tools");
    private static readonly Option<string?> TraceFile = Valued("--trace", "FILE", "write the run as a trace (Chrome trace event format: frames, scene loads, garbage collections, analytics, ads) that a browser's trace viewer opens; with --events, that run's timeline", ParseTraceFile);
    private static readonly Option<string?> Report = Valued("--report", "FILE", "write a balance report of an autoplay run: an HTML page with charts and a CSV of the same data beside it (turns on --autoplay; 50 attempts unless --attempts)", ParseReportFile);
    /// <summary>
    /// The last argument is the check run on each pair while the line is read. It returns null for
    /// a good pair, or the problem as text without a closing period, because Pairs adds the period.
    /// </summary>
    private static readonly Option<string[]> Ads = Pairs("--ads", "sandbox ad network settings for this run, over the settings file (fill, loadDelay, initDelay, length, reward=watch|skip, displayFail=on|off, autoClose=on|off, network, revenue, seed)", Sandbox.Ads.SandboxAdSettings.CheckOverride);
    private static readonly Option<string[]> Review = Pairs("--review", "sandbox store answers to the review request for this run, over the settings file (request=ok|error, launch=ok|error, delay=SECONDS, show=on|off)", CheckReviewPair);
    private static readonly Option<string[]> Remote = Pairs("--remote", "remote configuration values the sandbox cloud serves for this run, over its settings file (for example interstitial_time=20,coffee_break_panel_status=true)", KeyValue);
    private static readonly Option<string[]> RemoteService = Pairs("--remote-service", "sandbox cloud settings for this run, over the settings file (dependencies=available|missing|disabled|invalid|permission|updating|update-required|other, fetch=success|empty|network-error|server-error|throttled|never, checkDelay, fetchDelay)", CloudSetting);
    private static readonly Option<bool> Offline = Flag("--offline", "start with the sandbox network cut: the connectivity check fails until it is switched on (F8 in the window)");
    private static readonly Option<string?> Probe = Valued("--probe", "URL", "check the connection against this http or https page instead of the sandbox's loopback endpoint", ParseProbe);
    private static readonly Option<SystemLanguage?> Language = Valued("--language", "CODE", "play in this language for this run instead of the system's (en, tr, de, ...; English where the game has no texts for it)", ParseLanguage);
    private static readonly Option<MovementVariant?> Movement = Valued("--movement", "KIND", "joystick (default): steer freely; runner: run forward by yourself and drag to steer (T: fast mode)", ParseMovement);
    private static readonly Option<SettingsPanelVariant?> SettingsPanel = Valued("--settings-panel", "KIND", "the panel the settings button opens: framework (default: sliders and switches) or simple (ON/OFF buttons, pauses the game)", ParseSettingsPanel);
    private static readonly Option<string?> Replay = Valued("--replay", "FILE", "play a recorded session again, in the window or with --headless as fast as possible, checking that it goes as recorded (exit code 1 where it differs, 2 for a file that cannot be played)", ParseReplayFile);
    private static readonly Option<string?> Record = Valued("--record", "FILE", "write this session's replay to FILE (a window session is always recorded, to replays/last.replay in the data folder; F9 keeps a copy)", ParseRecordFile);
    private static readonly Option<string?> Player = Valued("--player", "PROFILE", "with --autoplay: which built-in player plays: expert (default) plays as well as the input allows; novice plays as a new player does (reaction time, a rough aim, a pause before firing; seeded by --seed)", ParsePlayer);
    private static readonly Option<bool> Stats = Flag("--stats", "print frame and allocation figures at exit");
    private static readonly Option<bool> Verbose = Flag("--verbose", "send the engine log to the console");

    /// <summary>
    /// Kept in a field, unlike the help option, because Parse asks the result whether this very
    /// object was matched.
    /// </summary>
    private static readonly VersionOption VersionFlag = new();

    /// <summary>
    /// Optional for the library because a --cell line has no plan. ReadSweep does the stricter
    /// check and asks for a plan in the other cases.
    /// </summary>
    private static readonly Argument<Sweep.SweepPlan?> SweepPlanFile = new("PLAN")
    {
        Description = "the plan: a JSON file naming the variants (remote values, sandbox ad settings, player), players per variant and attempts per player",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParsePlan,
    };

    private static readonly Option<int?> SweepJobs = Valued("--jobs", "N", "cells run at once (default: the machine's cores)", PositiveInt);
    private static readonly Option<string?> SweepOut = Valued("--out", "DIR", "the results folder: the cells' results (cells/), the page sweep.html and its CSV files (default: beside the plan, named after it; with --cell: the current folder)", r => Text(r, "--out needs a folder."));
    private static readonly Option<bool> SweepListCells = Flag("--cells", "print the plan's cells, one JSON line each, and run nothing (for a batch scheduler: each line is one job)");
    private static readonly Option<string?> SweepCellLine = Valued("--cell", "LINE", "run one cell from its JSON line ('-' reads it from standard input) and write its result under --out", r => Text(r, "--cell needs a cell line, or - to read one from standard input."));
    /// <summary>
    /// One use takes several places, as in "--merge a b", so the plan has to come before it: in
    /// "--merge a plan.json" the plan would be read as a second place.
    /// </summary>
    private static readonly Option<string[]> SweepMerge = new("--merge")
    {
        Description = "fold the results in these folders and files (results folders, or any folder of result lines) into the page, running nothing",
        HelpName = "PLACE",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = true,
        CustomParser = ParseMergePlaces,
    };

    /// <summary>
    /// Parse recognises a sweep by comparing the matched command with this object, so the same
    /// instance must be the one added to Root. The entries here are what the subcommand accepts.
    /// </summary>
    private static readonly Command SweepCommand = new("sweep", "compare variants of remote values, ad settings and players over many simulated players, on every core; writes a page with charts and CSV files")
    {
        SweepPlanFile, SweepJobs, SweepOut, SweepListCells, SweepMerge, SweepCellLine,
    };

    /// <summary>
    /// Built once, when the class is initialised, from the fields above it. Options added to the
    /// class later in the text would still be null at this point.
    /// </summary>
    private static readonly Command Root = BuildRoot();

    /// <summary>
    /// Reads a line in stages, and the first stage with an answer returns: a flag given a value,
    /// help, version, an unknown token, another parse error, the sweep, and last the rules between
    /// options. Later stages rely on the earlier ones; by the time values are read, no parse error
    /// is left.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // "--stats=yes" would otherwise read as the flag followed by a stray argument.
        foreach (string arg in args)
        {
            // In "--stats=yes" the "=" is at index 7, so the name looked up is "--stats"; it
            // accepts no values and the line is refused. "--frames=10" passes, because that option
            // does take one. An index above 2 means at least one character stands between the
            // dashes and the "=".
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 2 && arg.StartsWith("--", StringComparison.Ordinal) && Root.Options.FirstOrDefault(o => o.Name == arg[..eq]) is { Arity.MaximumNumberOfValues: 0 } flag)
            {
                return Fail($"{flag.Name} takes no value.");
            }
        }

        var result = Root.Parse(args);
        bool sweep = ReferenceEquals(result.CommandResult.Command, SweepCommand);
        // Asked before any error is looked at, so a line that requests help gets it rather than a
        // complaint about something else on it. HelpFor names the subcommand, or is null for the
        // program's own help.
        if (result.Action is HelpAction)
        {
            return new CommandLineResult(new DesktopOptions { ShowHelp = true, HelpFor = sweep ? SweepCommand.Name : null }, null);
        }

        // Version is answered just for a line without errors. With an unknown option beside it,
        // control falls through and that option is reported instead.
        if (result.GetResult(VersionFlag) is not null && result.Errors.Count == 0)
        {
            return new CommandLineResult(new DesktopOptions { ShowVersion = true }, null);
        }

        // Comes before the general errors so that a stray token gets this program's wording and
        // not the library's. "--fames" gives "Unknown option '--fames'.", while a bare "fast"
        // gives "Unexpected argument 'fast'."
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return Fail(token.StartsWith('-') ? $"Unknown option '{token}'." : $"Unexpected argument '{token}'.");
        }

        if (result.Errors.Count > 0)
        {
            // One error is shown, the first in the list. It may be attached to the option itself
            // or to the option's argument, whose parent is then the option, so both are tried.
            var first = result.Errors[0];
            var option = first.SymbolResult as OptionResult ?? (first.SymbolResult as ArgumentResult)?.Parent as OptionResult;
            // An option with no tokens was written without its value: "--frames" at the end of a
            // line gives "--frames needs a value." Otherwise the message, usually one added by a
            // parser below, is flattened to a single line.
            return Fail(option is { Tokens.Count: 0 } ? $"{option.Option.Name} needs a value." : OneLine(first.Message));
        }

        // Placed after the error checks, so ReadSweep gets a plan, job count and merge places that
        // have passed their own parsers. The game's rules further down do not apply to a sweep.
        if (sweep)
        {
            return ReadSweep(result);
        }

        // The parsers here add an error whenever they refuse a value, so a null now means the
        // option was not given, or that --events came without a folder. The fallbacks after ?? are
        // therefore the defaults. --report also implies autoplay: alone it takes
        // DefaultReportAttempts, and "--report r.html --attempts 10" takes 10.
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
            Autoplay = result.GetValue(Autoplay) || result.GetValue(Report) is not null,
            Attempts = result.GetValue(Attempts) ?? (result.GetValue(Report) is not null ? DesktopOptions.DefaultReportAttempts : null),
            Overlay = result.GetValue(Overlay),
            ShowEvents = result.GetResult(Events) is { Implicit: false },
            EventsFolder = result.GetValue(Events),
            Follow = result.GetValue(Follow),
            ReportPath = result.GetValue(Report),
            TracePath = result.GetValue(TraceFile),
            EventsJson = result.GetValue(Json),
            EventsFilter = new Timeline.TimelineFilter(result.GetValue(Only) ?? [], result.GetValue(EventName) ?? [], result.GetValue(From), result.GetValue(To)),
            AdOverrides = result.GetValue(Ads) ?? [],
            ReviewOverrides = result.GetValue(Review) ?? [],
            RemoteValues = result.GetValue(Remote) ?? [],
            RemoteServiceOverrides = result.GetValue(RemoteService) ?? [],
            Offline = result.GetValue(Offline),
            ProbeAddress = result.GetValue(Probe),
            Language = result.GetValue(Language),
            Movement = result.GetValue(Movement) ?? MovementVariant.Joystick,
            SettingsPanel = result.GetValue(SettingsPanel) ?? SettingsPanelVariant.Framework,
            ReplayPath = result.GetValue(Replay),
            RecordPath = result.GetValue(Record),
            Player = result.GetValue(Player) ?? Sweep.PlayerMix.Expert,
            Stats = result.GetValue(Stats),
            Verbose = result.GetValue(Verbose),
        };

        // From here on each value is fine by itself and the checks concern combinations. The first
        // rule broken decides the message, so the order of these blocks is part of what a user
        // sees.
        if (o.Headless && o.ScreenshotPath is not null)
        {
            return Fail("--screenshot needs the window; it cannot be used with --headless.");
        }

        if (o.Headless && o.Overlay)
        {
            return Fail("--overlay needs the window; it cannot be used with --headless.");
        }

        // Implicit is false just for an option that was really written on the line; the library
        // can also make a result for an absent one. Testing the value instead would miss an option
        // whose written value equals its default.
        if (!o.ShowEvents && EventsOnly.FirstOrDefault(opt => result.GetResult(opt) is { Implicit: false }) is { } eventsOption)
        {
            return Fail($"{eventsOption.Name} goes with --events.");
        }

        // Only the built-in player counts attempts or has a profile; without it they would be ignored.
        foreach (var forPlayer in new Option[] { Attempts, Player })
        {
            // Lines with --replay or --events are left to the checks below, which explain the
            // conflict better. "--events --player novice" is told that --events only reads a data
            // folder, not that --player needs --autoplay.
            if (!o.Autoplay && o.ReplayPath is null && !o.ShowEvents && result.GetResult(forPlayer) is { Implicit: false })
            {
                return Fail($"{forPlayer.Name} goes with --autoplay (or --report).");
            }
        }

        // The timeline only reads a data folder; an option that would start the game has no place beside it.
        if (o.ShowEvents && Root.Options.FirstOrDefault(opt => !EventsMayChoose.Contains(opt) && result.GetResult(opt) is { Implicit: false }) is { } other)
        {
            // The search runs over the root's options in the order BuildRoot lists them, so with
            // several misplaced options the one listed first there is named, not the one typed
            // first.
            return Fail($"--events only reads a data folder; it cannot be used with {other.Name}.");
        }

        // A trace is one finished file, while --follow keeps printing and --json chooses another
        // form of output. When both are present the message names --follow.
        if (o.ShowEvents && o.TracePath is not null && (o.Follow || o.EventsJson))
        {
            return Fail($"--events --trace writes the run's timeline to a file once; it cannot be used with {(o.Follow ? "--follow" : "--json")}.");
        }

        // Checked when both ends are given; one alone leaves the range open on the other side.
        // Equal ends pass, so "--from 5 --to 5" is allowed, while "--from 30 --to 10" is refused.
        // The invariant culture keeps the point in 12.5 whatever the system's language.
        if (o.EventsFilter.From is double from && o.EventsFilter.To is double to && to < from)
        {
            return Fail(string.Create(CultureInfo.InvariantCulture, $"--to ({to}) is before --from ({from})."));
        }

        // A replay takes the session's settings from its file; the command line only chooses how to watch it.
        if (o.ReplayPath is not null && Root.Options.FirstOrDefault(opt => !ReplayMayChoose.Contains(opt) && result.GetResult(opt) is { Implicit: false }) is { } fixedByRecording)
        {
            return Fail($"--replay plays the session as it was recorded; it cannot be used with {fixedByRecording.Name}.");
        }

        return new CommandLineResult(o, null);
    }

    /// <summary>
    /// What may accompany --replay: how the session is shown, how far it runs, and what is written
    /// about it. Replay itself is listed because the search covers every root option and would
    /// otherwise refuse it. An option added to the program is refused beside --replay until it is
    /// put here.
    /// </summary>
    private static readonly Option[] ReplayMayChoose = [Replay, Headless, DataDir, Frames, Window, Overlay, Screenshot, TraceFile, Stats, Verbose];

    /// <summary>
    /// Options with no meaning unless --events is given. Each must also be in EventsMayChoose; one
    /// that is missing there would be refused both with --events and without it.
    /// </summary>
    private static readonly Option[] EventsOnly = [Follow, Only, EventName, From, To, Json];

    /// <summary>
    /// The full set allowed beside --events, with Events itself in it for the same reason Replay is
    /// in its list. TraceFile, DataDir and Verbose are here but not in EventsOnly, because they
    /// also serve a normal run.
    /// </summary>
    private static readonly Option[] EventsMayChoose = [Events, Follow, Only, EventName, From, To, Json, TraceFile, DataDir, Verbose];

    /// <summary>Writes the usage text: the program (or a subcommand), every option and its meaning.</summary>
    public static void WriteHelp(TextWriter output, string? command = null)
    {
        // Prints through the library's own help action, so the text follows the option fields
        // without a second table. The output is collected in memory first because it is edited
        // before it is written.
        ArgumentNullException.ThrowIfNull(output);
        var text = new StringWriter();
        Root.Parse(command is null ? ["--help"] : [command, "--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });

        // The help lists every value as <NAME>; one that may be left out is written [NAME].
        string help = text.ToString();
        foreach (var option in Root.Options)
        {
            // A minimum of zero with a maximum above zero means an optional value, which changes
            // "--events <DIR>" to "--events [DIR]". Flags have a maximum of zero and are skipped.
            if (option.Arity.MinimumNumberOfValues == 0 && option.Arity.MaximumNumberOfValues > 0 && option.HelpName is { } name)
            {
                help = help.Replace($"{option.Name} <{name}>", $"{option.Name} [{name}]", StringComparison.Ordinal);
            }
        }

        output.Write(help);
    }

    // The sweep's line: a plan to run, list or merge, or one cell to run.
    private static CommandLineResult ReadSweep(ParseResult result)
    {
        // Called with a result that has no errors, so a null plan here means none was given, not
        // one that failed to load.
        var plan = result.GetValue(SweepPlanFile);
        string? line = result.GetValue(SweepCellLine);
        var merge = result.GetValue(SweepMerge) ?? [];
        bool list = result.GetValue(SweepListCells);
        // The plan object is not asked where it came from; the path is taken from the typed token,
        // since the default results folder is derived from it.
        string? planPath = result.GetResult(SweepPlanFile)?.Tokens.FirstOrDefault()?.Value;
        if (line is not null)
        {
            // A cell line describes its whole job, so anything that selects or spreads work is
            // refused beside it. --out stays allowed, as the result still needs a place. Jobs is
            // tested by presence, because it has a default and its value would not show whether it
            // was typed.
            if (planPath is not null || list || merge.Length > 0 || result.GetResult(SweepJobs) is { Implicit: false })
            {
                return Fail("sweep --cell runs one cell from its line; it takes no plan, --cells, --merge or --jobs.");
            }
        }
        else if (plan is null)
        {
            // Applies to --cells and --merge too: both work on a plan, so neither can stand alone.
            return Fail("sweep needs a plan file (or --cell LINE).");
        }
        else if (list && merge.Length > 0)
        {
            return Fail("sweep --cells and --merge cannot be used together.");
        }

        // Jobs falls back to the number of processors. The results folder is the one given, else
        // one derived from the plan's path, else the current folder, which is the case for --cell
        // because it has no plan path.
        var options = new Sweep.SweepOptions
        {
            Plan = plan,
            PlanPath = planPath,
            Jobs = result.GetValue(SweepJobs) ?? Environment.ProcessorCount,
            Out = result.GetValue(SweepOut) ?? (planPath is null ? "." : Sweep.SweepOptions.DefaultOut(planPath)),
            ListCells = list,
            Merge = merge,
            CellLine = line,
        };
        return new CommandLineResult(new DesktopOptions { Sweep = options }, null);
    }

    /// <summary>
    /// Loads the plan while the line is being parsed, so a broken plan is reported like any other
    /// bad value. Without a token it returns null and adds no error; ReadSweep decides whether a
    /// plan was needed.
    /// </summary>
    private static Sweep.SweepPlan? ParsePlan(ArgumentResult r)
    {
        string? path = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
        if (path is null)
        {
            return null;
        }

        if (!File.Exists(path))
        {
            // Tells a folder from a path that does not exist, since the two mistakes are put right
            // differently.
            r.AddError(Directory.Exists(path) ? $"sweep takes a plan file, and '{path}' is a folder." : $"sweep: there is no plan file '{path}'.");
            return null;
        }

        var plan = Sweep.SweepPlan.Load(path, out string? error);
        if (plan is null)
        {
            // Relies on Load setting its error text whenever it returns null. The text is
            // flattened because it may span lines, and the period is added here.
            r.AddError(OneLine(error!) + ".");
        }

        return plan;
    }

    /// <summary>
    /// Accepts files and folders alike and stops at the first place that is missing. The list is
    /// returned even then; the added error already makes Parse fail, so the list goes unused.
    /// </summary>
    private static string[] ParseMergePlaces(ArgumentResult r)
    {
        var places = r.Tokens.Select(t => t.Value).ToArray();
        foreach (string place in places)
        {
            if (!File.Exists(place) && !Directory.Exists(place))
            {
                r.AddError($"--merge: there is no folder or file '{place}'.");
                break;
            }
        }

        return places;
    }

    /// <summary>
    /// Case and outer spaces are ignored, so "Novice" is returned as "novice". The list of profiles
    /// serves both the test and the message, which keeps them in step when a profile is added.
    /// </summary>
    private static string? ParsePlayer(ArgumentResult r)
    {
        string value = (Value(r) ?? string.Empty).Trim().ToLowerInvariant();
        if (Sweep.PlayerMix.Profiles.Contains(value))
        {
            return value;
        }

        r.AddError($"--player takes {string.Join(" or ", Sweep.PlayerMix.Profiles)}, not '{Value(r)}'.");
        return null;
    }

    /// <summary>The program's version, as built.</summary>
    public static string Version =>
        typeof(CommandLineParser).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion.Split('+')[0]
            : "0.0.0";

    // A plain command rather than RootCommand, so the usage line names the program, not the assembly.
    private static Command BuildRoot()
    {
        // The order in this list is the order of the options in the help, and of the searches in
        // Parse that name a conflicting option. The help option is added by hand because a plain
        // command does not bring one.
        var root = new Command(ProgramName, $"{Title}: a casual 3D game for one finger. Walk over bullets to fill the gear, then hold to fire at the boss.")
        {
            Headless, Frames, Screenshot, DataDir, Seed, Device, Window, Scene, Autoplay, Attempts, Player, Ads, Review, Remote, RemoteService, Offline, Probe, Language, Movement, SettingsPanel, Overlay, Events, Follow, Only, EventName, From, To, Json, Report, TraceFile, Replay, Record, Stats, Verbose,
            new HelpOption(),
            VersionFlag,
            SweepCommand,
        };

        // The game itself is the root's own action, so a line without a subcommand is complete.
        root.SetAction(_ => 0);
        // The action does nothing: Parse never invokes the tree, and the sweep is started from the
        // options it returns. WriteHelp does invoke it, but always with --help, which runs the
        // help action instead.
        SweepCommand.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// The null Options is what makes Ok false, so a failure never carries half-read options.
    /// </summary>
    private static CommandLineResult Fail(string error) => new(null, error);

    /// <summary>
    /// Keeps the promise of one line per error for text written elsewhere, such as library messages
    /// and plan errors.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Zero arity is also the mark by which Parse recognises a flag and refuses "--stats=yes".
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.Zero,
    };

    /// <summary>
    /// The parse function must either return a value or add an error to the result before returning
    /// null. A null without an error is read as "not given" and the default would apply silently.
    /// Without an arity the option takes exactly one value.
    /// </summary>
    private static Option<T> Valued<T>(string name, string helpName, string description, Func<ArgumentResult, T> parse, ArgumentArity? arity = null) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = arity ?? ArgumentArity.ExactlyOne,
        CustomParser = parse,
    };

    // Repeatable "K=V,K=V" lists; every use adds to the list. Each pair is checked as it will be
    // applied, so a typo stops the run here instead of being skipped with a line in the log.
    private static Option<string[]> Pairs(string name, string description, Func<string, string?> check) => new(name)
    {
        Description = description,
        HelpName = "K=V[,K=V...]",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = r =>
        {
            // All uses of the option are joined into one list, empty pieces are dropped and spaces
            // trimmed: "fill=1, length=5" becomes two pairs. Since a comma always separates, a
            // value cannot contain one. A lone "," leaves nothing and is an error.
            var pairs = r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
            if (pairs.Length == 0)
            {
                r.AddError($"{name} needs KEY=VALUE pairs.");
                return pairs;
            }

            foreach (string pair in pairs)
            {
                // The first bad pair ends the check, because Parse shows a single error anyway.
                if (check(pair) is { } problem)
                {
                    r.AddError($"{name}: {problem}.");
                    break;
                }
            }

            return pairs;
        },
    };

    // The folder must take files: made if missing, and a probe file written and removed. What the
    // check made is removed again, so a bad line leaves nothing behind.
    private static string? WritableFolder(ArgumentResult r)
    {
        string? value = Text(r, "--data-dir needs a folder.");
        if (value is null)
        {
            return null;
        }

        // A null answer means the folder can be used; otherwise it is the reason. Its closing
        // period is cut so that the message does not end in two.
        if (Engine.Storage.DataFolder.CheckWritable(value) is { } problem)
        {
            r.AddError($"--data-dir: the folder '{value}' cannot be used: {problem.TrimEnd('.')}.");
            return null;
        }

        return value;
    }

    /// <summary>
    /// Tries the pair on a new settings object that is then dropped. The pair is judged by the
    /// rules the settings themselves apply, and nothing of the run is changed by checking it.
    /// </summary>
    private static string? CheckReviewPair(string pair)
    {
        if (!SplitPair(pair, out string key, out string value))
        {
            return $"'{pair}' is not KEY=VALUE (keys: {Sandbox.Review.SandboxReviewSettings.Keys})";
        }

        return new Sandbox.Review.SandboxReviewSettings().TrySet(key, value, out string error) ? null : error;
    }

    // A served remote value: a key, then "=", then its text (which may be empty).
    private static string? KeyValue(string pair)
        => SplitPair(pair, out string key, out _) && key.Length > 0 ? null : $"'{pair}' is not KEY=VALUE";

    // A sandbox cloud setting, checked by the settings themselves so the two never disagree.
    private static string? CloudSetting(string pair)
    {
        if (!SplitPair(pair, out string key, out string value))
        {
            return $"'{pair}' is not KEY=VALUE";
        }

        // Set returns null when it accepts the pair. The trial object is discarded, and the period
        // is trimmed because Pairs adds its own.
        return new Sandbox.RemoteConfig.SandboxRemoteConfigSettings().Set(key, value) is { } error ? error.TrimEnd('.') : null;
    }

    // "KEY=VALUE" cut at its first "=", both sides trimmed; false when nothing stands before the "=".
    private static bool SplitPair(string pair, out string key, out string value)
    {
        // Only the first "=" divides, so "name=a=b" gives the key "name" and the value "a=b".
        // "name=" is accepted with an empty value, while "=5" has its "=" at index 0 and is
        // refused.
        int eq = pair.IndexOf('=', StringComparison.Ordinal);
        key = eq > 0 ? pair[..eq].Trim() : string.Empty;
        value = eq > 0 ? pair[(eq + 1)..].Trim() : string.Empty;
        return eq > 0;
    }

    /// <summary>
    /// Three conditions hold for an accepted address: it is absolute, its scheme is http or https,
    /// and it names a host. A bare host name fails the first and a file address the second. The
    /// text is returned as typed, not in the form Uri would give it.
    /// </summary>
    private static string? ParseProbe(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        if (Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            return value;
        }

        r.AddError($"--probe takes an http or https address (for example https://example.com/), not '{value}'.");
        return null;
    }

    /// <summary>
    /// The common way in for single values; it reads the last token. Only two dashes mark another
    /// option, so a negative number and the lone "-" of --cell get through. A caller may add a
    /// second error after the null, but Parse shows the first one.
    /// </summary>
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

    /// <summary>
    /// Lets the shared parsers name the option they are working for. The fallback words serve a
    /// result that does not belong to an option.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "the option";

    /// <summary>
    /// For values that are free text: nothing but a missing or blank one is refused. The caller
    /// supplies the whole message, and the value comes back untrimmed.
    /// </summary>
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
        // NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" are refused, as is
        // 3000000000, which does not fit an int. The second test removes 0.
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
        // Unlike PositiveInt this allows a sign and outer spaces, so "-7" and "0" are valid seeds.
        // Numbers outside the range of an int are refused.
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

        // The limits in the message are read from DeviceProfile, so they follow a change there.
        r.AddError(string.Create(CultureInfo.InvariantCulture,
            $"--device takes phone, tall-phone, tablet or WxH@DPI (for example 1080x2340@400; sides {DeviceProfile.MinSide} to {DeviceProfile.MaxSide} pixels, at most {DeviceProfile.MaxAspect}:1, {DeviceProfile.MinDpi} to {DeviceProfile.MaxDpi} dpi), not '{value}'."));
        return null;
    }

    // No folder given: the data folder in force (--data-dir, GAME_DATA_DIR or the user's).
    private static string? ParseEventsFolder(ArgumentResult r)
    {
        // A bare "--events" is valid: null is returned without an error, and ShowEvents still
        // becomes true because the option was on the line.
        if (r.Tokens.Count == 0)
        {
            return null;
        }

        return Existing(r, Text(r, "--events needs a folder, or nothing for the data folder in force."), folder: true, "a data folder");
    }

    private static string? ParseReplayFile(ArgumentResult r)
        => Existing(r, Text(r, "--replay needs a replay file."), folder: false, "a replay file");

    // A path that must name a folder (or a file) that is there: the value, or null with the error added.
    private static string? Existing(ArgumentResult r, string? value, bool folder, string what)
    {
        // A null value has already had its error added by Text, so it passes through without a
        // second one.
        if (value is null || (folder ? Directory.Exists(value) : File.Exists(value)))
        {
            return value;
        }

        // Looks for the opposite kind at the same path, to say "is a file" or "is a folder"
        // instead of claiming that nothing is there.
        bool otherKind = folder ? File.Exists(value) : Directory.Exists(value);
        r.AddError(otherKind
            ? $"{OptionName(r)} takes {what}, and '{value}' is a {(folder ? "file" : "folder")}."
            : $"{OptionName(r)}: there is no {(folder ? "folder" : "file")} '{value}'.");
        return null;
    }

    private static string? ParseRecordFile(ArgumentResult r) => FileInExistingFolder(r, Text(r, "--record needs a file name."));

    private static string? ParseTraceFile(ArgumentResult r) => FileInExistingFolder(r, Text(r, "--trace needs a file name."));

    /// <summary>
    /// Used for files written during or after a run, so a missing folder is refused before playing
    /// starts. The full path is used just for the checks; the value is returned as it was typed. A
    /// plain "run.json" is checked against the current folder.
    /// </summary>
    private static string? FileInExistingFolder(ArgumentResult r, string? value)
    {
        if (value is null || OutputFile(r, value) is not { } full)
        {
            return null;
        }

        if (Path.GetDirectoryName(full) is { } folder && !Directory.Exists(folder))
        {
            r.AddError($"{OptionName(r)}: the folder '{folder}' does not exist.");
            return null;
        }

        return value;
    }

    private static string[] ParseBackends(ArgumentResult r)
    {
        // The names arrive in lower case, because List does that for --only, so the exact
        // comparison below still accepts "Ads". An empty list already carries an error and skips
        // the loop.
        var names = List(r, "--only needs back ends");
        foreach (string name in names)
        {
            if (!Timeline.TimelineFilter.Backends.Contains(name, StringComparer.Ordinal))
            {
                r.AddError($"--only takes back ends ({string.Join(", ", Timeline.TimelineFilter.Backends)}), not '{name}'.");
                break;
            }
        }

        return names;
    }

    private static string[] ParseNames(ArgumentResult r) => List(r, "--name needs event names");

    // "a,b" (also "--only a --only b"), trimmed, lower case for back ends; an empty list is an error.
    private static string[] List(ArgumentResult r, string error)
    {
        // Splits and joins like Pairs: "ads, ,cloud" gives "ads" and "cloud". Tokens are read
        // directly rather than through Value, which returns just one, so the test for a swallowed
        // option is repeated below.
        var names = r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray();
        if (names.Length == 0 || r.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal)))
        {
            r.AddError($"{error}.");
        }

        // Back ends are a fixed set of lower-case words, so their case is ignored. Event names
        // keep the case they were typed in.
        return OptionName(r) == "--only" ? names.Select(n => n.ToLowerInvariant()).ToArray() : names;
    }

    private static double? Seconds(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        // The float style allows "12.5" and "1e3" but no group separators, so "12,5" is refused
        // instead of being read as 125. NaN fails the comparison with 0, and positive infinity
        // passes it but fails IsFinite.
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s))
        {
            return s;
        }

        r.AddError($"{OptionName(r)} takes seconds from the run's first event (0 or more, for example 12.5), not '{value}'.");
        return null;
    }

    private static string? ParseReportFile(ArgumentResult r)
    {
        string? value = Text(r, "--report needs a file name.");
        // Null from either step means the error is already recorded. From here on full is for
        // checking, and the typed value is what gets returned.
        if (value is null || OutputFile(r, value) is not { } full)
        {
            return null;
        }

        // A folder that does not exist yet is made when the report is written; one that cannot be,
        // because a file stands in its place, is refused now rather than after the run.
        if (FileInPath(Path.GetDirectoryName(full)) is { } file)
        {
            r.AddError($"--report: '{file}' is a file, so no folder can be made there.");
        }
        else if (!full.EndsWith(".html", StringComparison.OrdinalIgnoreCase) && !full.EndsWith(".htm", StringComparison.OrdinalIgnoreCase))
        {
            // Both .html and .htm pass, in any letter case. The check comes after the one on the
            // folder, so a path with both problems reports the folder.
            r.AddError($"--report writes an HTML page: give a file ending in .html, not '{value}'.");
        }
        else
        {
            return value;
        }

        return null;
    }

    // A file the run will write: its full path, or null with the error added when the name is no
    // usable file name or a folder stands there.
    private static string? OutputFile(ArgumentResult r, string value)
    {
        string full;
        try
        {
            // GetFullPath does not need the file to exist, but it throws for a name the platform
            // cannot use. Those exceptions become an ordinary error on the line.
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{OptionName(r)}: '{value}' is not a usable file name.");
            return null;
        }

        if (Directory.Exists(full))
        {
            r.AddError($"{OptionName(r)} takes a file, and '{value}' is a folder.");
            return null;
        }

        return full;
    }

    // The nearest existing part of a folder path when it is a file (null when it is a folder, or nothing exists).
    private static string? FileInPath(string? folder)
    {
        // Climbs from the folder towards the root until something exists. If "/a/b" is a file,
        // "/a/b/c" is missing, so the next step finds "/a/b" and returns it. If "/a" is a folder
        // and the rest is missing, the answer is null, since the rest can be created. The climb
        // ends when no parent is left.
        for (string? at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at))
            {
                return null;
            }

            if (File.Exists(at))
            {
                return at;
            }
        }

        return null;
    }

    // A language code ("tr", "de-DE") of a language the engine knows; a code that names no language is refused.
    private static SystemLanguage? ParseLanguage(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        try
        {
            // With predefinedOnly a code the system does not know throws, instead of yielding a
            // made-up culture. A real culture may still map to no SystemLanguage, so Unknown is
            // tested as well.
            var culture = CultureInfo.GetCultureInfo(value.Trim(), predefinedOnly: true);
            var language = Application.FromCulture(culture);
            if (value.Trim().Length > 0 && language != SystemLanguage.Unknown)
            {
                return language;
            }
        }
        catch (CultureNotFoundException)
        {
        }

        // Reached in two ways, by the swallowed exception and by a culture without a matching
        // language, so both get the same message.
        r.AddError($"--language takes a language code such as en, tr or de, not '{value}'.");
        return null;
    }

    /// <summary>
    /// The words here are matched after lower-casing the input, so they must be written in lower
    /// case. They also appear in the error text in this order.
    /// </summary>
    private static MovementVariant? ParseMovement(ArgumentResult r)
        => OneOf(r, ("joystick", MovementVariant.Joystick), ("runner", MovementVariant.Runner));

    private static SettingsPanelVariant? ParseSettingsPanel(ArgumentResult r)
        => OneOf(r, ("framework", SettingsPanelVariant.Framework), ("simple", SettingsPanelVariant.Simple));

    // One of a few lower-case words, in any letter case and with spaces around it.
    private static T? OneOf<T>(ArgumentResult r, params (string Word, T Value)[] choices)
        where T : struct
    {
        // The struct constraint makes T? a true nullable, so null can stand for "refused" without
        // clashing with the first value of an enum.
        string value = Value(r) ?? string.Empty;
        string word = value.Trim().ToLowerInvariant();
        foreach (var choice in choices)
        {
            if (string.Equals(word, choice.Word, StringComparison.Ordinal))
            {
                return choice.Value;
            }
        }

        r.AddError($"{OptionName(r)} takes {string.Join(" or ", choices.Select(c => c.Word))}, not '{value}'.");
        return null;
    }

    private static (int Width, int Height)? ParseWindow(ArgumentResult r)
    {
        string value = Value(r) ?? string.Empty;
        // Accepts "540x960" and "540X960". "540x960x2" splits into three parts and fails, "540x"
        // leaves an empty height that does not parse, and "50x960" fails the lower limit. The
        // digits-only style also refuses signs and spaces.
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide)
        {
            return (w, h);
        }

        r.AddError($"--window takes WIDTHxHEIGHT (for example 540x960; each side {MinWindowSide} to {MaxWindowSide} pixels), not '{value}'.");
        return null;
    }
}
