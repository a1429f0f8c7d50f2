using System.Diagnostics;
using System.Globalization;
using Spectre.Console;

namespace Desktop.Sweep;

/// <summary>
/// How far a sweep has come: on a terminal a progress bar with the cells done and the time left
/// (Spectre.Console); elsewhere (a log, CI) a line at every tenth of the way.
/// </summary>
internal abstract class SweepProgress
{
    /// <summary>Runs the work, which calls its tick once per cell finished (true: its result is kept).</summary>
    public abstract void Run(Func<Action<bool>, Task> work);

    public static SweepProgress For(TextWriter error, string title, int total)
        => ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected ? new Bar(title, total) : new Lines(error, total);

    /// <summary>Time left from the pace so far (the cells run at once are already counted in the pace).</summary>
    public static TimeSpan? Left(TimeSpan elapsed, int done, int total)
        => done == 0 ? null : TimeSpan.FromSeconds(elapsed.TotalSeconds / done * (total - done));

    private sealed class Bar(string title, int total) : SweepProgress
    {
        public override void Run(Func<Action<bool>, Task> work)
        {
            var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
            console.Progress()
                .AutoClear(false)
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new CellsColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .StartAsync(async ctx =>
                {
                    var task = ctx.AddTask($"sweep {Markup.Escape(title)}", maxValue: total);
                    int failed = 0;
                    await work(ok =>
                    {
                        task.Increment(1);
                        if (!ok)
                        {
                            Interlocked.Increment(ref failed);
                            task.Description = $"sweep {Markup.Escape(title)} [red]({failed} failed)[/]";
                        }
                    }).ConfigureAwait(false);
                }).GetAwaiter().GetResult();
        }
    }

    // "412/600 cells"
    private sealed class CellsColumn : ProgressColumn
    {
        public override Spectre.Console.Rendering.IRenderable Render(Spectre.Console.Rendering.RenderOptions options, ProgressTask task, TimeSpan deltaTime)
            => new Text(string.Create(CultureInfo.InvariantCulture, $"{task.Value:0}/{task.MaxValue:0} cells"));
    }

    private sealed class Lines(TextWriter error, int total) : SweepProgress
    {
        public override void Run(Func<Action<bool>, Task> work)
        {
            var clock = Stopwatch.StartNew();
            int done = 0;
            int step = 0;
            var gate = new object();
            error.WriteLine($"sweep: {total} cells to run");
            work(ok =>
            {
                lock (gate)
                {
                    done++;
                    if (done * 10 / total > step || done == total)
                    {
                        step = done * 10 / total;
                        var left = Left(clock.Elapsed, done, total);
                        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"sweep: {done} of {total} cells ({100 * done / total} %), {clock.Elapsed:m\\:ss} so far, {(left is { } l ? l.ToString("m\\:ss", CultureInfo.InvariantCulture) : "?")} left"));
                        error.Flush();
                    }
                }
            }).GetAwaiter().GetResult();
        }
    }
}
