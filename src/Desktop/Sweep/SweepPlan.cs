/*
 * Reads a sweep's plan from JSON, checks it, and spreads it into the cells to run. Load reads the
 * file and hands its text to Parse, which opens the JSON and calls Read; Read goes through the
 * top-level keys and calls ReadVariant for each variant, which uses Pairs and ReadPlayer. The
 * helpers report a bad plan by throwing PlanException, and Parse turns that into a null plan and a
 * one-line reason, so the first problem found is the one reported. Cells is called on the finished
 * plan.
 */
using System.Globalization;
using System.Text.Json;

namespace Desktop.Sweep;

using Game.Extensions;

/// <summary>One variant of a plan: the remote values served, the sandbox ad settings, and who plays.</summary>
public sealed record SweepVariant(string Name, IReadOnlyList<string> Remote, IReadOnlyList<string> Ads, PlayerMix Player);

/// <summary>
/// A sweep's plan: variants, the players per variant and the attempts per player, the seed the
/// players' seeds come from, and the figure the variants are ranked on. Read from a JSON file and
/// checked whole before anything runs: an unknown key, a bad value or an empty plan is one line.
/// </summary>
public sealed record SweepPlan(int Players, int Attempts, int Seed, string Rank, bool HighestFirst, IReadOnlyList<SweepVariant> Variants)
{
    /// <summary>
    /// Upper limits that Whole enforces when a plan is read; they do not apply to a SweepPlan built
    /// directly in code.
    /// </summary>
    public const int MaxPlayers = 100_000;
    public const int MaxAttempts = 10_000;

    /// <summary>
    /// Names are compared exactly, case included. A new setting must be listed here as well as read
    /// below, or CheckKeys refuses plans that use it.
    /// </summary>
    private static readonly string[] TopKeys = ["players", "attempts", "seed", "rank", "rank_best", "variants"];
    private static readonly string[] VariantKeys = ["name", "remote", "ads", "player"];

    /// <summary>Every cell of the plan, variant by variant, player by player.</summary>
    public IReadOnlyList<SweepCell> Cells()
    {
        var cells = new List<SweepCell>(Variants.Count * Players);
        for (int v = 0; v < Variants.Count; v++)
        {
            var variant = Variants[v];
            for (int p = 0; p < Players; p++)
            {
                // The seed comes from the plan's seed and the player's number, not from the
                // variant. Player 7 therefore has one seed in every variant, which is what lets
                // differences between variants be taken player by player.
                int seed = SweepSeeds.ForPlayer(Seed, p);
                cells.Add(new SweepCell
                {
                    Variant = v,
                    Name = variant.Name,
                    Player = p,
                    Seed = seed,
                    Profile = variant.Player.Pick(seed),
                    Attempts = Attempts,
                    Remote = variant.Remote,
                    Ads = variant.Ads,
                });
            }
        }

        return cells;
    }

    /// <summary>Reads a plan file; null with one line saying what is wrong.</summary>
    public static SweepPlan? Load(string path, out string? error)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the plan '{path}' cannot be read: {e.Message}";
            return null;
        }

        // Parse gives either a plan or a problem, never both, so error is null exactly when a plan
        // is returned. The file's path is put in front here because Parse does not know it.
        var plan = Parse(text, out string? problem);
        error = problem is null ? null : $"the plan '{path}': {problem}";
        return plan;
    }

    /// <summary>Reads a plan's text; null with the reason (without the file's name).</summary>
    public static SweepPlan? Parse(string text, out string? error)
    {
        error = null;
        // Tested before the JSON parser runs, so a blank file gets a message about what a plan
        // needs instead of a syntax error.
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "it is empty; a plan names at least one variant";
            return null;
        }

        JsonDocument doc;
        try
        {
            // Comments and trailing commas, which strict JSON forbids, are accepted in a plan.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = $"it is not JSON ({OneLine(e.Message)})";
            return null;
        }

        // Elements of a JsonDocument are unusable once it is disposed. Read copies the strings and
        // numbers it needs into the plan, so nothing returned depends on the document.
        using (doc)
        {
            try
            {
                return Read(doc.RootElement);
            }
            catch (PlanException e)
            {
                error = e.Message;
                return null;
            }
        }
    }

    private static SweepPlan Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new PlanException("it must be a JSON object with \"variants\"");
        }

        // Runs before the values are read: "player": 50 at the top level is refused as an unknown
        // key instead of leaving "players" at its default of 100.
        CheckKeys(root, TopKeys, "the plan");
        int players = Whole(root, "players", 100, 1, MaxPlayers);
        int attempts = Whole(root, "attempts", 20, 1, MaxAttempts);
        // The full range of int is allowed, negatives included; Whole leaves the range out of its
        // message in this case.
        int seed = Whole(root, "seed", 1, int.MinValue, int.MaxValue);
        string rank = root.TryGetProperty("rank", out var r) ? Text(r, "rank") : SweepFigures.DefaultRank;
        // The default goes through this check too, so DefaultRank has to be one of the Rankable
        // figures.
        if (!SweepFigures.Rankable.Contains(rank))
        {
            throw new PlanException($"\"rank\" names no figure: '{rank}' (figures: {string.Join(", ", SweepFigures.Rankable)})");
        }

        // Stands when "rank_best" is missing; a rank where small is good needs "lowest" written
        // out.
        bool highest = true;
        if (root.TryGetProperty("rank_best", out var best))
        {
            string word = Text(best, "rank_best");
            highest = word switch
            {
                "highest" => true,
                "lowest" => false,
                _ => throw new PlanException($"\"rank_best\" takes highest or lowest, not '{word}'"),
            };
        }

        // A null list counts as a missing one, while another wrong type gets its own message
        // below.
        if (!root.TryGetProperty("variants", out var list) || list.ValueKind == JsonValueKind.Null)
        {
            throw new PlanException("it has no \"variants\"; a plan names at least one variant");
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new PlanException("\"variants\" must be a list of variants");
        }

        if (list.GetArrayLength() == 0)
        {
            throw new PlanException("\"variants\" is empty; a plan names at least one variant");
        }

        var variants = new List<SweepVariant>();
        int index = 0;
        foreach (var v in list.EnumerateArray())
        {
            // Raised before use, so messages count variants from 1.
            index++;
            var variant = ReadVariant(v, index);
            // Names arrive trimmed and are compared with case: "base" and "base " clash, "base"
            // and "Base" do not. Output tells variants apart by name, so two equal ones could not
            // be distinguished there.
            if (variants.Any(o => o.Name == variant.Name))
            {
                throw new PlanException($"variant {index}: the name '{variant.Name}' is taken by an earlier variant");
            }

            variants.Add(variant);
        }

        return new SweepPlan(players, attempts, seed, rank, highest, variants);
    }

    /// <summary>
    /// The label for messages starts as the variant's number and gains the name once that is known,
    /// so later errors say for example: variant 2 ('slow ads').
    /// </summary>
    private static SweepVariant ReadVariant(JsonElement v, int index)
    {
        string where = $"variant {index}";
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw new PlanException($"{where} must be an object with a \"name\"");
        }

        CheckKeys(v, VariantKeys, where);
        if (!v.TryGetProperty("name", out var n))
        {
            throw new PlanException($"{where} has no \"name\"");
        }

        string name = Text(n, $"{where}: \"name\"").Trim();
        if (name.Length == 0)
        {
            throw new PlanException($"{where}: \"name\" is empty");
        }

        where = $"variant {index} ('{name}')";
        var remote = Pairs(v, "remote", where, RemoteKeys.Check);
        // Both checks return null for a good pair or the problem as text. The ad check's closing
        // full stop is trimmed because the text becomes part of a longer line.
        var ads = Pairs(v, "ads", where, pair => Sandbox.Ads.SandboxAdSettings.CheckOverride(pair)?.TrimEnd('.'));
        // Without "player" the variant is played by experts alone. An explicit null is not the
        // same as leaving the key out: ReadPlayer refuses it.
        var player = v.TryGetProperty("player", out var p) ? ReadPlayer(p, where) : PlayerMix.Only(PlayerMix.Expert);
        return new SweepVariant(name, remote, ads, player);
    }

    // "remote": {"interstitial_time": 40} as the pairs the command line takes, each checked as the game will read it.
    private static List<string> Pairs(JsonElement v, string key, string where, Func<string, string?> check)
    {
        // A missing or null object gives an empty list, meaning no overrides.
        var pairs = new List<string>();
        if (!v.TryGetProperty(key, out var obj) || obj.ValueKind == JsonValueKind.Null)
        {
            return pairs;
        }

        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw new PlanException($"{where}: \"{key}\" must be an object of KEY: VALUE");
        }

        foreach (var prop in obj.EnumerateObject())
        {
            // Numbers keep the spelling they have in the file, so 1.50 stays 1.50 and is not
            // reformatted. Null, lists and nested objects are refused.
            string value = prop.Value.ValueKind switch
            {
                JsonValueKind.String => prop.Value.GetString()!,
                JsonValueKind.Number => prop.Value.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => throw new PlanException($"{where}: {key} \"{prop.Name}\" takes a text, a number or true/false"),
            };

            // The run gets its values as KEY=VALUE,KEY=VALUE on its command line.
            if (value.Contains(',', StringComparison.Ordinal))
            {
                throw new PlanException($"{where}: {key} \"{prop.Name}\": '{value}' has a comma, which a run's command line cannot carry");
            }

            string pair = $"{prop.Name}={value}";
            if (check(pair) is { } problem)
            {
                // The key's name is put in front unless the check's message already contains it,
                // so it is not named twice.
                throw new PlanException($"{where}: {key}: {(problem.Contains(prop.Name, StringComparison.Ordinal) ? problem : $"{prop.Name}: {problem}")}");
            }

            pairs.Add(pair);
        }

        return pairs;
    }

    // "expert", or {"novice": 70, "expert": 30}.
    private static PlayerMix ReadPlayer(JsonElement p, string where)
    {
        if (p.ValueKind == JsonValueKind.String)
        {
            return PlayerMix.Only(Profile(p.GetString()!, where));
        }

        if (p.ValueKind != JsonValueKind.Object)
        {
            throw new PlanException($"{where}: \"player\" takes a profile ({string.Join(" or ", PlayerMix.Profiles)}) or a mix such as {{\"novice\": 70, \"expert\": 30}}");
        }

        // Shares are kept as written, not scaled to a sum of 1 or 100 here.
        var parts = new List<(string, double)>();
        foreach (var prop in p.EnumerateObject())
        {
            string profile = Profile(prop.Name, where);
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number. The finite test covers a number too large for a double, such as 1e999.
            if (prop.Value.ValueKind != JsonValueKind.Number || !prop.Value.TryGetDouble(out double weight) || weight < 0 || !double.IsFinite(weight))
            {
                throw new PlanException($"{where}: the player mix's \"{prop.Name}\" takes a share of 0 or more, not {prop.Value.GetRawText()}");
            }

            // A share of 0 is valid but adds no part: {"novice": 0, "expert": 30} leaves experts
            // alone, and a mix of zeros ends in the error below.
            if (weight > 0)
            {
                parts.Add((profile, weight));
            }
        }

        if (parts.Count == 0)
        {
            throw new PlanException($"{where}: the player mix has no profile with a share above 0");
        }

        return new PlayerMix(parts);
    }

    private static string Profile(string name, string where)
        => PlayerMix.Profiles.Contains(name) ? name : throw new PlanException($"{where}: unknown player '{name}' (players: {string.Join(", ", PlayerMix.Profiles)})");

    private static void CheckKeys(JsonElement obj, string[] keys, string where)
    {
        foreach (var prop in obj.EnumerateObject())
        {
            if (!keys.Contains(prop.Name))
            {
                throw new PlanException($"{where}: unknown key \"{prop.Name}\" (keys: {string.Join(", ", keys)})");
            }
        }
    }

    /// <summary>
    /// A missing key gives the fallback, which is not checked against the range. Present but wrong
    /// values throw: null, text, a fraction such as 2.5, a number beyond int, or one outside min to
    /// max.
    /// </summary>
    private static int Whole(JsonElement obj, string key, int fallback, int min, int max)
    {
        if (!obj.TryGetProperty(key, out var e))
        {
            return fallback;
        }

        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && n >= min && n <= max)
        {
            return n;
        }

        throw new PlanException(min == int.MinValue
            ? $"\"{key}\" takes a whole number, not {e.GetRawText()}"
            : string.Create(CultureInfo.InvariantCulture, $"\"{key}\" takes a whole number from {min} to {max}, not {e.GetRawText()}"));
    }

    private static string Text(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new PlanException($"{what} takes a text, not {e.GetRawText()}");

    /// <summary>
    /// Parser messages may span lines, and the error has to stay on one.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// Private, so it can be caught by type in Parse without taking in unrelated failures.
    /// </summary>
    private sealed class PlanException(string message) : Exception(message);
}
