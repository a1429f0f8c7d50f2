using System.Globalization;
using System.Text.Json;
using Desktop.CommandLine;
using Desktop.Replay;
using Engine;
using Engine.Hosting;
using Engine.Web;
using Sandbox.Ads;
using Sandbox.Analytics;

namespace Desktop.Sweep;

using Game.Extensions;

/// <summary>
/// Plays one cell in this process: the game's own headless autoplay run with the cell's command
/// line, in a data folder of its own under the results folder (a headless run holds its web answers to
/// fixed frames, so the seed decides everything); then its result is written as one JSON
/// line to <c>cells/KEY.json</c> (a temporary file renamed into place, so a result is there whole or
/// not at all) and the data folder is removed. A run that does not play all its attempts, or is
/// stopped, leaves no result.
/// </summary>
internal static class CellRun
{
    public static int Run(SweepCell cell, string resultsFolder, TextWriter error)
    {
        string work = Path.Combine(CellStore.WorkFolder(resultsFolder), $"{cell.Key}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            Directory.CreateDirectory(work);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: cell {cell.Key}: no data folder can be made in '{resultsFolder}': {e.Message}");
            return DesktopApp.ExitFailed;
        }

        try
        {
            var parsed = CommandLineParser.Parse(cell.Arguments(work));
            if (!parsed.Ok)
            {
                error.WriteLine($"error: cell {cell.Key}: {parsed.Error}");
                return DesktopApp.ExitBadOptions;
            }

            var runErrors = new StringWriter();
            var session = new CellSession();
            int code = DesktopApp.RunGame(parsed.Options!, session, TextWriter.Null, runErrors);
            if (code != DesktopApp.ExitOk)
            {
                string why = runErrors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "no reason given";
                error.WriteLine(code == DesktopApp.ExitInterrupted ? $"cell {cell.Key}: stopped." : $"error: cell {cell.Key}: the run ended with exit code {code}: {why}");
                return code;
            }

            if (session.Attempts.Count < cell.Attempts)
            {
                error.WriteLine($"error: cell {cell.Key}: the player finished {session.Attempts.Count} of {cell.Attempts} attempts; at the end: {session.StateAtEnd}.");
                return DesktopApp.ExitFailed;
            }

            var (byMoney, byAd) = UpgradesBought(work);
            var result = new CellResult
            {
                Cell = cell,
                Attempts = session.Attempts,
                InterstitialAt = session.InterstitialAt,
                RewardedAt = session.RewardedAt,
                Revenue = Math.Round(session.Revenue, 9),
                UpgradesByMoney = byMoney,
                UpgradesByAd = byAd,
                FinalLevel = session.FinalLevel,
                FinalMoney = session.FinalMoney,
                Seconds = session.Seconds,
            };
            if (CellStore.Write(resultsFolder, result) is { } problem)
            {
                error.WriteLine($"error: cell {cell.Key}: {problem}");
                return DesktopApp.ExitFailed;
            }

            return DesktopApp.ExitOk;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // The analytics the upgrade cards send: one event per upgrade, named for the card and for how it was paid.
    private static (int ByMoney, int ByAd) UpgradesBought(string dataFolder)
    {
        var money = Enum.GetValues<UpgradeType>().Select(t => KorvEnum.GetEventName(t, false)).ToHashSet();
        var ad = Enum.GetValues<UpgradeType>().Select(t => KorvEnum.GetEventName(t, true)).ToHashSet();
        var events = EventTimeline.LastRun(EventTimeline.ReadAll(EventTimeline.FolderOf(dataFolder), out _), out _)
            .Where(e => e.Backend == "cloud")
            .ToList();
        return (events.Count(e => money.Contains(e.Name)), events.Count(e => ad.Contains(e.Name)));
    }

    // Milliseconds are plenty, and a rounded clock reads back the same from the file.
    private static double Clock() => Math.Round(Time.RealTime, 3);

    /// <summary>Watches the run: the frames' web answers, the ads shown and paid, where the player ends.</summary>
    private sealed class CellSession : RunSession, IFrameTap
    {
        private readonly Action<string, AdInfo> _interstitial;
        private readonly Action<string, AdInfo> _rewarded;
        private readonly Action<string, AdInfo> _paid;
        private bool _listening;

        private readonly AttemptWatch _watch = new();

        public CellSession()
        {
            // Each attempt as the player reports it, with the run's clock when its line goes out; the
            // game seconds as the line gives them (three decimals), so a cell reads as it always has.
            _watch.Reported += r => Attempts.Add(new CellAttempt
            {
                Level = r.Level,
                Win = r.Result == "win",
                Money = r.Money,
                CoffeeBreaks = r.CoffeeBreaks,
                CoffeeCoins = r.CoffeeCoins,
                GameSeconds = double.Parse(r.GameSeconds.ToString("0.0##", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture),
                At = Clock(),
            });
            _interstitial = (_, _) => InterstitialAt.Add(Clock());
            _rewarded = (_, _) => RewardedAt.Add(Clock());
            _paid = (_, info) => Revenue += info.Revenue;
        }

        /// <summary>The attempts the player finished.</summary>
        public List<CellAttempt> Attempts { get; } = new();

        public override AttemptWatch? Watch => _watch;

        public List<double> InterstitialAt { get; } = new();

        public List<double> RewardedAt { get; } = new();

        public double Revenue { get; private set; }

        public int FinalLevel { get; private set; }

        public int FinalMoney { get; private set; }

        public double Seconds { get; private set; }

        /// <summary>The game as the overlay's game section shows it when the run ended (why a player stood still).</summary>
        public string StateAtEnd { get; private set; } = string.Empty;

        public override string? Prepare(DesktopOptions options) => null;

        public override void Begin(GameLoop loop, DesktopOptions options, (int Width, int Height)? window)
        {
            loop.Tap = this;
            SandboxAdNetwork.OnInterstitialDisplayed += _interstitial;
            SandboxAdNetwork.OnRewardedDisplayed += _rewarded;
            SandboxAdNetwork.OnInterstitialRevenuePaid += _paid;
            SandboxAdNetwork.OnRewardedRevenuePaid += _paid;
            SandboxAdNetwork.OnBannerRevenuePaid += _paid;
            _listening = true;
        }

        float IFrameTap.BeginFrame(float realDeltaSeconds) => realDeltaSeconds;

        void IFrameTap.InputRead()
        {
        }

        void IFrameTap.EndFrame()
        {
        }

        public override int End(int code)
        {
            Seconds = Clock();
            FinalLevel = PrefManager.GetLevel;
            FinalMoney = PrefManager.GetMoney;
            var text = new Overlay.OverlayText();
            new Overlay.GameSection().Write(text);
            StateAtEnd = string.Join("; ", text.Lines.Select(l => l.Text.Replace('\t', ' ')));
            Stop();
            return code;
        }

        public override void Dispose()
        {
            Stop();
            _watch.Dispose();
        }

        private void Stop()
        {
            if (_listening)
            {
                SandboxAdNetwork.OnInterstitialDisplayed -= _interstitial;
                SandboxAdNetwork.OnRewardedDisplayed -= _rewarded;
                SandboxAdNetwork.OnInterstitialRevenuePaid -= _paid;
                SandboxAdNetwork.OnRewardedRevenuePaid -= _paid;
                SandboxAdNetwork.OnBannerRevenuePaid -= _paid;
                _listening = false;
            }
        }
    }
}
