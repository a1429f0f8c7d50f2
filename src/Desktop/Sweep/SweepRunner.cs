/*
 * Carries out the sweep command in one of four modes that Run picks from the options: one cell, a
 * list of cells, a merge of results, or a whole plan. RunPlan locks the results folder, works out
 * which cells have no result yet, and starts a process of this same program for each, which comes
 * back in through Run and ends in RunOneCell. Parent and child share no memory: results pass
 * through the folder, and the exit code and error text tell of failure. RunPlan then reads the
 * folder again, and WritePage turns what it finds into the page and the printed ranking.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Storage;

namespace Desktop.Sweep;

/// <summary>
/// <c>gear-gun sweep</c>: runs a plan's cells as separate processes of the game, as many at once as
/// --jobs says, each result kept as it finishes, so a stopped sweep goes on where it stopped and a
/// finished one is only read back; then writes the page. Also lists the cells, runs one cell, and
/// folds results gathered elsewhere into the page.
/// </summary>
internal static partial class SweepRunner
{
    /// <summary>How long a stopped cell gets to end by itself before it is killed.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The order of the tests matters: a single cell comes without a plan, so it must be handled
    /// before Plan is used. Listing wins over merging, and merging over running.
    /// </summary>
    public static int Run(SweepOptions options, TextWriter output, TextWriter error)
    {
        if (options.CellLine is { } line)
        {
            return RunOneCell(line, options.Out, error);
        }

        var plan = options.Plan!;
        var cells = plan.Cells();
        if (options.ListCells)
        {
            foreach (var cell in cells)
            {
                // One cell per line, in the same form that RunCellProcess passes to --cell.
                output.WriteLine(CellStore.Serialize(cell));
            }

            return DesktopApp.ExitOk;
        }

        if (options.Merge.Count > 0)
        {
            var found = CellStore.Read(options.Merge, out int unreadable);
            var kept = CellStore.ForPlan(cells, found, out int foreign);
            // With nothing to show, this returns before WritePage, so a page already in the output
            // folder is left as it was. One matching result is enough to go on.
            if (kept.Count == 0)
            {
                error.WriteLine($"error: no results of this plan were found in {string.Join(", ", options.Merge.Select(p => $"'{p}'"))}" + Left(foreign, unreadable) + ".");
                return DesktopApp.ExitFailed;
            }

            output.WriteLine($"Merged {kept.Count} of {cells.Count} cells" + (kept.Count < cells.Count ? $" ({cells.Count - kept.Count} missing)" : string.Empty) + Left(foreign, unreadable) + ".");
            return WritePage(plan, options.PlanPath, kept.Values.ToList(), options.Out, output, error);
        }

        return RunPlan(plan, options, cells, output, error);
    }

    /// <summary>
    /// The tail of a merge message; it is empty when both counts are zero, so callers append it
    /// without a test.
    /// </summary>
    private static string Left(int foreign, int unreadable) =>
        (foreign > 0 ? $"; {foreign} results of other plans or settings left out" : string.Empty)
        + (unreadable > 0 ? $"; {unreadable} lines that are no results skipped" : string.Empty);

    private static int RunOneCell(string line, string resultsFolder, TextWriter error)
    {
        if (line == "-")
        {
            // The end of input counts as an empty line, which goes to ParseCell like other text.
            line = Console.In.ReadLine() ?? string.Empty;
        }

        var cell = CellStore.ParseCell(line, out string? problem);
        if (cell is null)
        {
            error.WriteLine($"error: --cell: {problem}. See --help.");
            return DesktopApp.ExitBadOptions;
        }

        // This exit code becomes the process's answer: the parent takes ExitOk as a result kept
        // and anything else as a failure.
        return CellRun.Run(cell, resultsFolder, error);
    }

    private static int RunPlan(SweepPlan plan, SweepOptions options, IReadOnlyList<SweepCell> cells, TextWriter output, TextWriter error)
    {
        string folder = options.Out;
        try
        {
            // The folder has to exist before its lock can be taken.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: the results folder '{folder}' cannot be made: {e.Message}");
            return DesktopApp.ExitFailed;
        }

        // Two sweeps writing one folder would each think the other's cells were theirs to run.
        using var folderLock = DataFolderLock.TryAcquire(folder, out bool inUse, out string? lockProblem);
        // A null lock has two causes, told apart by inUse: another sweep holds the folder, or the
        // lock could not be made. The lock is held until this method returns, the page included.
        if (folderLock is null)
        {
            error.WriteLine(inUse
                ? $"error: the results folder '{folder}' is in use by another sweep."
                : $"error: the results folder '{folder}' cannot be used: {lockProblem?.TrimEnd('.')}.");
            return DesktopApp.ExitFailed;
        }

        var kept = CellStore.ForPlan(cells, CellStore.Read([folder], out _), out _);
        var todo = cells.Where(c => !kept.ContainsKey(c.Key)).ToList();
        string size = string.Create(CultureInfo.InvariantCulture, $"{plan.Variants.Count} variants x {plan.Players} players x {plan.Attempts} attempts");
        // Nothing is started, but the page is written again, so it follows the results even if it
        // was deleted.
        if (todo.Count == 0)
        {
            output.WriteLine($"Sweep of {size}: all {cells.Count} cells are done already (read back from {CellStore.CellsIn(folder)}).");
            return WritePage(plan, options.PlanPath, kept.Values.ToList(), folder, output, error);
        }

        if (kept.Count > 0)
        {
            error.WriteLine($"Sweep of {size}: {kept.Count} of {cells.Count} cells are done already; running the other {todo.Count}.");
        }

        // No more slots than cells left: 8 jobs for 3 cells become 3, and the closing line reports
        // that number.
        int jobs = Math.Min(options.Jobs, todo.Count);
        var clock = Stopwatch.StartNew();
        // Shared by cells that finish at the same time, hence the lock around each Add. It is read
        // without one after progress.Run has returned.
        var failures = new List<string>();
        using var interrupt = Hosting.Interrupt.Listen();
        using var stop = new CancellationTokenSource();
        // Looks for an interrupt every 100 ms and passes it on as a cancellation. Being declared
        // last, the timer is disposed before the token source it cancels.
        using var watch = new Timer(_ =>
        {
            if (interrupt.Requested)
            {
                stop.Cancel();
            }
        }, null, 100, 100);

        // The total is the cells still to run, so cells read back do not count towards the
        // progress shown.
        var progress = SweepProgress.For(error, $"{plan.Variants.Count} x {plan.Players} x {plan.Attempts}", todo.Count);
        progress.Run(async tick =>
        {
            try
            {
                // The loop's own token is handed to each body; cancelling stops new cells from
                // starting and makes RunCellProcess end the running ones. The exception that
                // follows is swallowed below because interrupt.Requested is tested afterwards.
                await Parallel.ForEachAsync(todo, new ParallelOptions { MaxDegreeOfParallelism = jobs, CancellationToken = stop.Token }, async (cell, token) =>
                {
                    string? failure = await RunCellProcess(cell, folder, token).ConfigureAwait(false);

                    // A cell stopped by Ctrl+C has not failed: it runs next time.
                    if (token.IsCancellationRequested)
                    {
                        return;
                    }

                    if (failure is not null)
                    {
                        lock (failures)
                        {
                            failures.Add(failure);
                        }
                    }

                    // Called for failed cells too, so the count still reaches the total, and
                    // possibly from several threads at once.
                    tick(failure is null);
                }).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        });

        // Comes after progress.Run, which returns once the loop has ended, so no cell is being
        // waited for when the work folder goes.
        TryRemove(CellStore.WorkFolder(folder));
        // The child processes wrote their results to disk and this process holds none of the new
        // ones, so the folder is read again.
        var now = CellStore.ForPlan(cells, CellStore.Read([folder], out _), out _);
        // An interrupt ends here without a new page and without counting as a failure.
        if (interrupt.Requested)
        {
            error.WriteLine($"Stopped: {now.Count} of {cells.Count} cells are kept in {CellStore.CellsIn(folder)}; the same command goes on from there.");
            return DesktopApp.ExitInterrupted;
        }

        // Failed cells are taken off: 188 started with 3 failures reads "185 cells run".
        string ran = string.Create(CultureInfo.InvariantCulture, $"{todo.Count - failures.Count} cells run in {clock.Elapsed.TotalSeconds:0.0} s on {jobs} jobs");
        output.WriteLine($"Sweep of {size}: {ran}" + (kept.Count > 0 ? $", {kept.Count} read back" : string.Empty) + ".");
        if (failures.Count > 0)
        {
            // At most five messages are printed. Sorting makes the choice independent of the order
            // in which cells happened to finish.
            foreach (string f in failures.Order(StringComparer.Ordinal).Take(5))
            {
                error.WriteLine(f);
            }

            error.WriteLine($"error: {failures.Count} of {cells.Count} cells failed; the same command runs them again.");
            // The page still shows the results there are; its own exit code is dropped because the
            // sweep has failed either way.
            WritePage(plan, options.PlanPath, now.Values.ToList(), folder, output, error);
            return DesktopApp.ExitFailed;
        }

        return WritePage(plan, options.PlanPath, now.Values.ToList(), folder, output, error);
    }

    /// <summary>
    /// Expects results already matched to the plan. After writing, it prints the same ranking the
    /// page shows, with places counted from 1.
    /// </summary>
    private static int WritePage(SweepPlan plan, string? planPath, List<CellResult> results, string folder, TextWriter output, TextWriter error)
    {
        var summary = new SweepSummary(plan, results);
        if (!SweepPage.TryWrite(summary, planPath, folder, out string? html, out string? failure))
        {
            error.WriteLine(failure);
            return DesktopApp.ExitFailed;
        }

        output.WriteLine($"Page: {html} (data: {SweepPage.CsvName}, {SweepPage.PlayersCsvName}).");
        foreach (var (v, i) in summary.Ranking().Select((v, i) => (v, i)))
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {i + 1}. {plan.Variants[v.Variant].Name}: {v.Figure.Format(v.Estimate.Value)}"));
        }

        return DesktopApp.ExitOk;
    }

    /// <summary>One cell as a process of the game; null when its result was written, else why not.</summary>
    private static async Task<string?> RunCellProcess(SweepCell cell, string folder, CancellationToken token)
    {
        // The child gets the same results folder, and the --cell path does not pass through
        // RunPlan, so it does not ask for the lock this process holds.
        var start = GameProcess(["sweep", "--cell", CellStore.Serialize(cell), "--out", folder]);
        using var process = Process.Start(start);
        if (process is null)
        {
            return $"cell {cell.Key}: the game could not be started";
        }

        // Both streams are read from the start and side by side: a child that fills a pipe nobody
        // empties would block and never exit. They take no cancellation, so reading goes on while
        // a stopped cell winds down.
        var stdout = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        var stderr = process.StandardError.ReadToEndAsync(CancellationToken.None);
        try
        {
            // Cancelling ends the wait, not the process; the child has to be stopped separately in
            // the catch.
            await process.WaitForExitAsync(token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Ctrl+C in a terminal reaches the cells too; a stop from elsewhere is passed on.
            try
            {
                // Signal 2 is SIGINT, the one Ctrl+C sends. The result is ignored since the child
                // may already be gone, and where there is no libc the grace period simply runs.
                _ = kill(process.Id, 2);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }

            // A new token source is needed because the old token is already cancelled and would
            // end this wait at once.
            using var grace = new CancellationTokenSource(StopGrace);
            try
            {
                await process.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }

            // Not null, yet it is not listed as a failure: the caller sees the cancelled token and
            // returns first.
            return $"cell {cell.Key}: stopped";
        }

        await stdout.ConfigureAwait(false);
        string err = await stderr.ConfigureAwait(false);
        // On failure the last error line that names the cell's key is taken as the reason, which
        // skips unrelated output. Without such a line the exit code is reported.
        return process.ExitCode == DesktopApp.ExitOk
            ? null
            : err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.Contains(cell.Key, StringComparison.Ordinal))
                ?? $"error: cell {cell.Key}: exit code {process.ExitCode}";
    }

    /// <summary>This program, started again with other arguments (the built executable, or the runtime with its assembly).</summary>
    internal static ProcessStartInfo GameProcess(IEnumerable<string> args)
    {
        // The program's assembly beside it (a JIT build); a native build has none, being one file.
        string assembly = Path.Combine(AppContext.BaseDirectory, typeof(DesktopApp).Assembly.GetName().Name + ".dll");
        if (!File.Exists(assembly))
        {
            assembly = string.Empty;
        }

        // Turns the assembly's path into that of its executable: .dll becomes .exe on Windows, and
        // elsewhere a null extension removes it altogether.
        string? apphost = assembly.Length == 0 ? null : Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        ProcessStartInfo start;
        // Tried in order: the executable beside the assembly, then the dotnet host with the
        // assembly as its first argument, then the running program itself.
        if (apphost is not null && File.Exists(apphost))
        {
            start = new ProcessStartInfo(apphost);
        }
        else if (assembly.Length > 0)
        {
            start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
            start.ArgumentList.Add(assembly);
        }
        else
        {
            // A native build is its own program.
            start = new ProcessStartInfo(Environment.ProcessPath!);
        }

        // ArgumentList keeps each entry as one argument and does the quoting, so a cell's JSON
        // with its quotes and spaces arrives whole. These must follow the assembly path when
        // dotnet is the program.
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // RunCellProcess reads both streams, which needs them redirected, and redirection needs
        // UseShellExecute to be false.
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = false;
        start.UseShellExecute = false;
        return start;
    }

    /// <summary>
    /// Clears up as far as it can: a folder that is locked or not permitted stays behind, and the
    /// sweep's outcome does not change.
    /// </summary>
    private static void TryRemove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The method's lower-case name is also the name looked up in the library. The call sends the
    /// signal and does not wait for the process to end.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
