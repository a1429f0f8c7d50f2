/*
 * Plays the headless autoplay twice in one process on one temporary data folder and checks the
 * JSON lines it prints. RunOnce starts a session on that folder, loads the start-up scene and
 * parses the output; the test checks the first run's summary against its attempt lines, then
 * checks that the second run starts from that summary's level. Both runs must use the same folder,
 * which Dispose deletes.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;
using Engine.Storage;

namespace Desktop.Tests;

using Game.Extensions;

/// <summary>The headless autoplay contract, through the start-up scene: one JSON line per finished attempt and a summary, progress kept between runs.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "autoplay-tests", Guid.NewGuid().ToString("N"));

    private List<JsonElement> RunOnce(int attempts)
    {
        GameSession.StartFresh(_data);
        var host = new HeadlessHost();
        World.Current.Scenes.LoadSceneNow(StartupScene.SceneName);
        var output = new StringWriter();
        new Autoplay.AutoplayRun(host, attempts, output).Run();
        // Clone detaches each element from its JsonDocument, so it does not depend on the
        // document's lifetime; a line that is not JSON throws and fails the test.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void PrintsTheContractLinesAndASecondRunContinues()
    {
        var first = RunOnce(2);
        Assert.Equal(3, first.Count);
        var keys = first[0].EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison includes order, so adding, renaming or moving a field fails here.
        Assert.Equal(new[] { "attempt", "level", "result", "collected", "rings", "shots", "damage", "enemy_health", "payout", "money", "upgrades", "try_count", "interstitials", "rewarded", "coffee_breaks", "coffee_coins", "game_seconds" }, keys);
        Assert.Equal(1, first[0].GetProperty("level").GetInt32());
        var summary = first[2];
        Assert.Equal(new[] { "attempts", "wins", "fails", "level", "money", "frames", "wall_seconds", "speed", "by_level" }, summary.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(2, summary.GetProperty("attempts").GetInt32());
        int wins = summary.GetProperty("wins").GetInt32();

        // Each level played: its attempts and wins, as the attempt lines have them.
        var byLevel = summary.GetProperty("by_level").EnumerateArray().ToList();
        // A win moves on to the next level, so two attempts form two groups after a first win, or
        // one group of two after a first fail.
        foreach (var level in first.Take(2).GroupBy(l => l.GetProperty("level").GetInt32()))
        {
            var entry = Assert.Single(byLevel, e => e.GetProperty("level").GetInt32() == level.Key);
            int won = level.Count(l => l.GetProperty("result").GetString() == "win");
            Assert.Equal(level.Count(), entry.GetProperty("attempts").GetInt32());
            Assert.Equal(won, entry.GetProperty("wins").GetInt32());
            Assert.Equal(won / (double)level.Count(), entry.GetProperty("win_rate").GetDouble(), 3);
        }

        // Catches attempts counted under a level that was not played, which the loop above would
        // miss.
        Assert.Equal(2, byLevel.Sum(e => e.GetProperty("attempts").GetInt32()));
        // A fresh folder starts at level 1, so two wins end at level 3.
        Assert.Equal(1 + wins, summary.GetProperty("level").GetInt32());
        int money = summary.GetProperty("money").GetInt32();
        Assert.Equal(first[1].GetProperty("money").GetInt32(), money);

        Assert.True(File.Exists(Path.Combine(_data, KorvaneCore.REMOTE_CONFIG_FILE)), "the start-up fetched and cached the remote configuration");

        var second = RunOnce(1);
        Assert.Equal(summary.GetProperty("level").GetInt32(), second[0].GetProperty("level").GetInt32());
        Assert.True(second[0].GetProperty("money").GetInt32() >= money);
    }

    public void Dispose()
    {
        // Lift the override first, so later tests in this process do not resolve paths into the
        // deleted folder.
        DataFolder.Override(null);
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
