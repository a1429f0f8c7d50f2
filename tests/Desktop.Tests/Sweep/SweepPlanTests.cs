/*
 * Feeds faulty plans and command lines to the program and checks that each is refused with one
 * error line and exit code 2. A last test parses a sound plan directly with SweepPlan.Parse and
 * looks at the cells it expands to: their number, seeds, player profiles and settings. The refusal
 * tests compare fragments of the message, so each row pins the fault found and not the whole
 * wording.
 */
using Desktop.Sweep;

namespace Desktop.Tests.Sweep;

using Game.Extensions;

/// <summary>A plan is checked whole before anything runs: every fault is one line on standard error and exit code 2.</summary>
public sealed class SweepPlanTests() : DesktopRunFixture("sweep-plan-tests")
{
    /// <summary>
    /// The rows go from text that is no plan at all, through unknown keys at each depth, to values
    /// of the wrong type or range. Misspelled keys such as "atempts" are the fault under test, and
    /// correcting one would leave its row with nothing to refuse. Variants are counted from 1 in
    /// the messages.
    /// </summary>
    [Theory]
    [InlineData("", "it is empty")]
    [InlineData("   \n", "it is empty")]
    [InlineData("{}", "it has no \"variants\"")]
    [InlineData("{\"variants\": []}", "\"variants\" is empty")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("{\"variants\": [{\"name\": \"a\"}],", "it is not JSON")]
    [InlineData("{\"players\": 10, \"atempts\": 5, \"variants\": [{\"name\": \"a\"}]}", "unknown key \"atempts\"")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"remotes\": {}}]}", "variant 1: unknown key \"remotes\"")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"remote\": {\"intersitial_time\": 40}}]}", "variant 1 ('a'): remote: unknown key 'intersitial_time'")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"remote\": {\"interstitial_time\": 40.5}}]}", "'interstitial_time' takes a whole number, not '40.5'")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"remote\": {\"interstitial_active\": 1}}]}", "'interstitial_active' takes true or false, not '1'")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"remote\": {\"interstitial_fill_time\": \"1,5\"}}]}", "has a comma")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"ads\": {\"fill\": 2}}]}", "variant 1 ('a'): ads: fill")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"ads\": {\"filling\": 1}}]}", "variant 1 ('a'): ads: ")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"player\": \"casual\"}]}", "unknown player 'casual'")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"player\": {\"novice\": 0}}]}", "no profile with a share above 0")]
    [InlineData("{\"variants\": [{\"name\": \"a\", \"player\": {\"novice\": -1, \"expert\": 1}}]}", "a share of 0 or more")]
    [InlineData("{\"variants\": [{\"name\": \"a\"}, {\"name\": \"a\"}]}", "variant 2: the name 'a' is taken")]
    [InlineData("{\"variants\": [{\"remote\": {}}]}", "variant 1 has no \"name\"")]
    [InlineData("{\"players\": 0, \"variants\": [{\"name\": \"a\"}]}", "\"players\" takes a whole number from 1 to 100000, not 0")]
    [InlineData("{\"attempts\": \"20\", \"variants\": [{\"name\": \"a\"}]}", "\"attempts\" takes a whole number from 1 to 10000, not \"20\"")]
    [InlineData("{\"rank\": \"fun\", \"variants\": [{\"name\": \"a\"}]}", "\"rank\" names no figure: 'fun'")]
    [InlineData("{\"rank_best\": \"most\", \"variants\": [{\"name\": \"a\"}]}", "\"rank_best\" takes highest or lowest")]
    public void A_faulty_plan_is_one_line_and_exit_code_2(string text, string expected)
    {
        string plan = Path.Combine(Dir, "plan.json");
        File.WriteAllText(plan, text);

        var (code, output, error) = Run("sweep", plan);

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        // Empty entries are dropped because the line ends with a newline, which would otherwise
        // count as a second piece.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: the plan '{plan}': ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // DefaultOut gives the results folder of a sweep started without --out, as this one is.
        // Its absence shows that the plan was refused before any folder was made there.
        Assert.False(Directory.Exists(SweepOptions.DefaultOut(plan)), "a refused plan leaves nothing behind");
    }

    /// <summary>
    /// The missing plan is a relative path, so no file of that name may lie in the working
    /// directory. The last two rows do not start a sweep: they check the rules for --player on an
    /// ordinary headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "sweep" }, "sweep needs a plan file")]
    [InlineData(new[] { "sweep", "no-such-plan.json" }, "there is no plan file 'no-such-plan.json'")]
    [InlineData(new[] { "sweep", "--cell", "{}", "--jobs", "2" }, "takes no plan, --cells, --merge or --jobs")]
    [InlineData(new[] { "sweep", "--cell", "not json" }, "--cell: it is not a cell line")]
    [InlineData(new[] { "--headless", "--player", "novice" }, "--player goes with --autoplay")]
    [InlineData(new[] { "--headless", "--autoplay", "--player", "pro" }, "--player takes expert or novice, not 'pro'")]
    public void A_faulty_sweep_line_is_one_line_and_exit_code_2(string[] args, string expected)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plan_gives_every_player_one_seed_across_the_variants_and_a_mix_that_repeats()
    {
        // The first variant sets nothing but its name and so shows the defaults. The second sets
        // remote values, ads and a mix of players. With 400 players each, they give 800 cells.
        var plan = SweepPlan.Parse("""
            { "players": 400, "attempts": 3, "seed": 9, "rank": "win_rate", "rank_best": "lowest",
              "variants": [
                { "name": "today" },
                { "name": "short", "remote": { "interstitial_time": 40, "coffee_break_panel_status": true }, "ads": { "fill": 0.5 },
                  "player": { "novice": 70, "expert": 30 } } ] }
            """, out string? error);

        Assert.Null(error);
        var cells = plan!.Cells();
        Assert.Equal(800, cells.Count);
        Assert.False(plan.HighestFirst);
        var today = cells.Where(c => c.Variant == 0).ToList();
        var mixed = cells.Where(c => c.Variant == 1).ToList();
        // A seed depends on the player and not on the variant, so the same player can be compared
        // across variants. The lists are compared in order, so the players must also come in the
        // same order in both.
        Assert.Equal(today.Select(c => c.Seed), mixed.Select(c => c.Seed));
        // No two players of a variant share a seed, or the sweep would count one game twice.
        Assert.Equal(400, today.Select(c => c.Seed).Distinct().Count());
        // A variant without a "player" key is played by the expert profile alone.
        Assert.All(today, c => Assert.Equal("expert", c.Profile));
        // Settings reach a cell as key=value text in the plan's order, with true in lower case and
        // a point in fractions.
        Assert.Equal(["interstitial_time=40", "coffee_break_panel_status=true"], mixed[0].Remote);
        Assert.Equal(["fill=0.5"], mixed[0].Ads);

        // The mix is drawn per player from the seed: the same plan gives the same profiles, near the shares asked.
        int novices = mixed.Count(c => c.Profile == "novice");
        // A share of 70 in 100 makes 280 novices expected among 400 players, with a standard
        // deviation of about 9, so the range allows some three of them to each side. The seed is
        // fixed, so the count does not vary from run to run.
        Assert.InRange(novices, 250, 310);
        // This plan has the same seed, number of players and shares, but other names and no remote
        // settings, ads or ranking. None of those may affect which profile a player draws.
        Assert.Equal(mixed.Select(c => c.Profile), SweepPlan.Parse("""{ "players": 400, "seed": 9, "variants": [ { "name": "x" }, { "name": "y", "player": { "novice": 70, "expert": 30 } } ] }""", out _)!.Cells().Where(c => c.Variant == 1).Select(c => c.Profile));
    }
}
