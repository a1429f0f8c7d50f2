/*
 * Runs one small plan of six cells in several ways and requires the same CSV files from each.
 * FullSweep makes the reference: its constructor sweeps the plan once inside the test process, and
 * xUnit hands that one instance to all tests of SweepRunTests. The first test sweeps again into
 * the shared folder and so relies on the files coming out unchanged, while the others write to
 * folders under their own Dir. Child processes are used where a run must be interrupted or stand
 * for another machine.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Desktop.Sweep;

namespace Desktop.Tests.Sweep;

/// <summary>A small plan swept once, whole, without a stop: the figures every other way of running it must give again.</summary>
public sealed class FullSweep : IDisposable
{
    /// <summary>
    /// Two variants times three players make the six cells that the tests count on. One test
    /// changes the text "interstitial_time": 25 by Replace, which does nothing if the spelling or
    /// spacing here differs.
    /// </summary>
    public const string PlanText = """
        { "players": 3, "attempts": 2, "seed": 5, "rank": "interstitials_per_10_min",
          "variants": [
            { "name": "today", "ads": { "fill": 0.7 } },
            { "name": "short breaks", "remote": { "interstitial_time": 25, "coffee_break_panel_status": true }, "ads": { "fill": 0.7 } } ] }
        """;

    /// <summary>
    /// Nothing is asserted here. The exit code and the error text are kept for the first test to
    /// check, so a failed sweep is reported there with its message.
    /// </summary>
    public FullSweep()
    {
        // The Guid gives each test run its own folder, so runs at the same time do not share
        // results.
        Dir = Path.Combine(Path.GetTempPath(), "sweep-run-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Plan = Path.Combine(Dir, "plan.json");
        File.WriteAllText(Plan, PlanText);
        var output = new StringWriter();
        var error = new StringWriter();
        Code = DesktopApp.Run(["sweep", Plan, "--out", Path.Combine(Dir, "full")], output, error);
        Output = output.ToString();
        Error = error.ToString();
    }

    public string Dir { get; }

    public string Plan { get; }

    public int Code { get; }

    public string Output { get; }

    public string Error { get; }

    /// <summary>
    /// Read from disk at each access, so it shows the file as it is now, also after a test has
    /// swept into the folder again.
    /// </summary>
    public string Csv => File.ReadAllText(Path.Combine(Dir, "full", SweepPage.CsvName));

    public string PlayersCsv => File.ReadAllText(Path.Combine(Dir, "full", SweepPage.PlayersCsvName));

    public void Dispose()
    {
        try
        {
            // A folder that is still in use throws IOException and is left behind, so cleaning up
            // does not turn a passed run into a failed one.
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Sweeps as a designer runs them: in parallel processes with their results kept as they finish,
/// stopped with Ctrl+C and run again, read back once finished, and split over machines and merged.
/// Each way gives the same CSV files as the one whole run.
/// </summary>
public sealed class SweepRunTests(FullSweep full) : DesktopRunFixture("sweep-run-tests"), IClassFixture<FullSweep>
{
    [Fact]
    public void A_whole_sweep_writes_the_page_and_is_read_back_without_running_again()
    {
        Assert.True(full.Code == 0, full.Error);
        Assert.Contains("Sweep of 2 variants x 3 players x 2 attempts: 6 cells run", full.Output, StringComparison.Ordinal);
        string folder = Path.Combine(full.Dir, "full");
        // Each cell keeps its result in a file of its own, which is what lets a later run see what
        // is done.
        Assert.Equal(6, Directory.GetFiles(CellStore.CellsIn(folder), "*.json").Length);
        Assert.False(Directory.Exists(CellStore.WorkFolder(folder)), "the cells' data folders are removed");

        // The page: charts as embedded PNG with their size, the CSV files linked, the ranking on the plan's figure.
        string page = File.ReadAllText(Path.Combine(folder, SweepPage.PageName));
        // Groups 1 and 2 are the size and group 3 the image data. An image without alternative
        // text or size does not match and is missed by the count below.
        var images = Regex.Matches(page, "<img alt=\"[^\"]+\" width=\"(\\d+)\" height=\"(\\d+)\" src=\"data:image/png;base64,([^\"]+)\"");
        Assert.Equal(SweepFigures.Main.Count + 2, images.Count);
        // The whole text is decoded, so damaged base64 fails too, and the first four bytes must be
        // those of the PNG signature.
        Assert.All(images, m => Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], Convert.FromBase64String(m.Groups[3].Value)[..4]));
        Assert.Contains($"<a href=\"{SweepPage.CsvName}\">", page, StringComparison.Ordinal);
        Assert.Contains($"<a href=\"{SweepPage.PlayersCsvName}\">", page, StringComparison.Ordinal);
        Assert.Contains("Ranking: full-screen ads per 10 minutes, highest first", page, StringComparison.Ordinal);

        // One row per figure and variant, the first variant without a difference, the second with one.
        var rows = full.Csv.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("figure,variant,value,low,high,players,difference,difference_low,difference_high", rows[0]);
        // The three commas at the end are the empty difference columns: the first variant is the
        // one the others are compared with. The second variant's row must fill them, and its
        // numbers may be negative.
        Assert.Matches("^interstitials_per_10_min,today,[0-9.]+,[0-9.]+,[0-9.]+,3,,,$", rows.Single(r => r.StartsWith("interstitials_per_10_min,today,", StringComparison.Ordinal)));
        Assert.Matches("^interstitials_per_10_min,short breaks,[0-9.]+,[0-9.]+,[0-9.]+,3,-?[0-9.]+,-?[0-9.]+,-?[0-9.]+$", rows.Single(r => r.StartsWith("interstitials_per_10_min,short breaks,", StringComparison.Ordinal)));
        // One heading and one row for each of the six cells.
        Assert.Equal(7, full.PlayersCsv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // Finished: run again, nothing runs and the files come out the same.
        var (code, output, error) = Run("sweep", full.Plan, "--out", folder);
        Assert.True(code == 0, error);
        Assert.Contains("all 6 cells are done already", output, StringComparison.Ordinal);
        Assert.Equal(full.Csv, File.ReadAllText(Path.Combine(folder, SweepPage.CsvName)));
    }

    [Fact]
    public async Task A_sweep_stopped_with_ctrl_c_goes_on_where_it_stopped_and_gives_the_same_figures()
    {
        string folder = Path.Combine(Dir, "stopped");
        string plan = Path.Combine(Dir, "plan.json");
        File.WriteAllText(plan, FullSweep.PlanText);
        // The sweep is a separate process because the interrupt would otherwise stop the tests
        // themselves.
        using (var sweep = Process.Start(Executable.StartInfo(null, "sweep", plan, "--out", folder, "--jobs", "2"))!)
        {
            // Both streams are read from the start, so the sweep cannot stall on a full pipe while
            // the test waits for its files.
            var stderr = sweep.StandardError.ReadToEndAsync();
            var stdout = sweep.StandardOutput.ReadToEndAsync();
            var waited = Stopwatch.StartNew();
            // Waits for the first finished cell, so that there is something to resume from. If
            // none comes within 60 seconds the sweep is interrupted all the same, and the check on
            // the number kept fails.
            while (CellCount(folder) == 0 && !sweep.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(20);
            }

            // A sweep that has already ended cannot be interrupted, so this case is reported with
            // what it wrote to standard error.
            if (sweep.HasExited)
            {
                Assert.Fail("the sweep ended before it could be stopped: " + await stderr);
            }

            Executable.Interrupt(sweep);
            // When the limit passes, WaitForExitAsync throws instead of leaving the test hanging.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await sweep.WaitForExitAsync(limit.Token);
            string said = await stderr;
            Assert.True(sweep.ExitCode == 130, said);
            Assert.Contains("Stopped: ", said, StringComparison.Ordinal);
            await stdout;
        }

        int kept = CellCount(folder);
        // At least one cell must be kept and at least one left over, or the second run would not
        // show a sweep going on.
        Assert.InRange(kept, 1, 5);
        Assert.Empty(Directory.GetFiles(CellStore.CellsIn(folder), "*.tmp"));

        var (code, output, error) = Run("sweep", plan, "--out", folder);

        Assert.True(code == 0, error);
        // With 2 cells kept the message reads "2 of 6 cells are done already; running the other
        // 4". It goes to standard error, while the closing count goes to standard output.
        Assert.Contains($"{kept} of 6 cells are done already; running the other {6 - kept}", error, StringComparison.Ordinal);
        Assert.Contains($"{6 - kept} cells run", output, StringComparison.Ordinal);
        Assert.Equal(full.Csv, File.ReadAllText(Path.Combine(folder, SweepPage.CsvName)));
        Assert.Equal(full.PlayersCsv, File.ReadAllText(Path.Combine(folder, SweepPage.PlayersCsvName)));
    }

    [Fact]
    public void Cells_run_one_by_one_on_other_machines_merge_into_the_same_page()
    {
        // Each line printed by --cells describes one cell and can be handed as it is to --cell.
        var (listed, lines, listError) = Run("sweep", full.Plan, "--cells");
        Assert.True(listed == 0, listError);
        var cells = lines.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(6, cells.Length);

        // Two "machines", each with its own results folder; one cell read from standard input, as a job array feeds it.
        string a = Path.Combine(Dir, "machine-a");
        string b = Path.Combine(Dir, "machine-b");
        for (int i = 0; i < cells.Length; i++)
        {
            // Cells 0, 2 and 4 go to machine a and 1, 3 and 5 to machine b, so neither folder
            // holds a complete set.
            var (code, _, error) = i == 0 ? RunWithInput(cells[i], "sweep", "--cell", "-", "--out", a) : Executable.Run(null, "sweep", "--cell", cells[i], "--out", i % 2 == 0 ? a : b);
            Assert.True(code == 0, error);
        }

        // A result of another plan lying among them is left out.
        File.Copy(Directory.GetFiles(CellStore.CellsIn(b))[0], Path.Combine(Dir, "other.json"));
        // The copy now claims 9 attempts where the plan has 2, so it no longer matches the plan.
        // The result in machine b's folder stays as it was.
        File.WriteAllText(Path.Combine(Dir, "other.json"), File.ReadAllText(Path.Combine(Dir, "other.json")).Replace("\"attempts\":2", "\"attempts\":9", StringComparison.Ordinal));

        string merged = Path.Combine(Dir, "merged");
        // The merge takes folders and single result files side by side.
        var (mergedCode, output, mergeError) = Run("sweep", full.Plan, "--merge", a, b, Path.Combine(Dir, "other.json"), "--out", merged);

        Assert.True(mergedCode == 0, mergeError);
        Assert.Contains("Merged 6 of 6 cells; 1 results of other plans or settings left out.", output, StringComparison.Ordinal);
        // The files must be equal to the last character, so the rows follow the plan and not the
        // order in which the results were found.
        Assert.Equal(full.Csv, File.ReadAllText(Path.Combine(merged, SweepPage.CsvName)));
        Assert.Equal(full.PlayersCsv, File.ReadAllText(Path.Combine(merged, SweepPage.PlayersCsvName)));

        // Half the results: the page says what is missing and rests on what is there.
        var (halfCode, halfOutput, _) = Run("sweep", full.Plan, "--merge", b, "--out", Path.Combine(Dir, "half"));
        // Missing cells are not an error: the merge succeeds on machine b's three and states the
        // gap.
        Assert.Equal(0, halfCode);
        Assert.Contains("Merged 3 of 6 cells (3 missing).", halfOutput, StringComparison.Ordinal);
        Assert.Contains("3 of 6 cells (the missing ones are left out)", File.ReadAllText(Path.Combine(Dir, "half", SweepPage.PageName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Results_of_changed_settings_are_run_again_and_a_broken_result_file_does_not_count()
    {
        string folder = Path.Combine(Dir, "changed");
        // Only the cell results are copied, so the page and CSV files must be made anew, and the
        // shared folder is not touched.
        CopyFolder(Path.Combine(full.Dir, "full", CellStore.CellsFolder), CellStore.CellsIn(folder));
        // Cuts the JSON of variant 0, player 2 short. Both numbers in the file name count from 0.
        File.WriteAllText(Path.Combine(CellStore.CellsIn(folder), "v00-p0002.json"), "{\"cell\":{\"variant\":0");
        string plan = Path.Combine(Dir, "plan.json");
        // The changed setting belongs to the second variant alone, so the first variant's results
        // still match the plan.
        File.WriteAllText(plan, FullSweep.PlanText.Replace("\"interstitial_time\": 25", "\"interstitial_time\": 30", StringComparison.Ordinal));

        var (code, output, error) = Run("sweep", plan, "--out", folder);

        Assert.True(code == 0, error);
        // Players 0 and 1 of the first variant still count. The broken file and the second
        // variant's three outdated results make the other 4.
        Assert.Contains("2 of 6 cells are done already; running the other 4", error, StringComparison.Ordinal);
        Assert.Contains("4 cells run", output, StringComparison.Ordinal);
        // The new result takes the place of the outdated one under the same file name.
        Assert.Contains("interstitial_time=30", File.ReadAllText(Path.Combine(CellStore.CellsIn(folder), "v01-p0000.json")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The folder does not exist until the sweep makes it, and GetFiles would throw on it, so a
    /// missing folder counts as 0. Files with other endings, such as .tmp, are not counted.
    /// </summary>
    private static int CellCount(string folder)
        => Directory.Exists(CellStore.CellsIn(folder)) ? Directory.GetFiles(CellStore.CellsIn(folder), "*.json").Length : 0;

    private static (int Code, string Output, string Error) RunWithInput(string input, params string[] args)
        => Executable.RunWithInput(native: false, environment: null, input, args);

    /// <summary>
    /// Copies the files directly in the folder and no subfolders. File.Copy throws when the target
    /// exists, so the destination must not hold files of the same names.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
