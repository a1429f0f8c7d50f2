using System.Text;
using System.Text.Json;

namespace Desktop.Sweep;

/// <summary>
/// Cell results on disk: one JSON line per file, <c>cells/KEY.json</c> under a results folder.
/// Reading takes any number of folders and files (a folder's <c>cells/</c>, its own <c>.json</c> and
/// <c>.jsonl</c> files, every line of each), so results gathered from many machines fold together.
/// </summary>
public static class CellStore
{
    public const string CellsFolder = "cells";

    public static string CellsIn(string resultsFolder) => Path.Combine(resultsFolder, CellsFolder);

    /// <summary>Where cells in progress keep their data folders (removed as each ends).</summary>
    public static string WorkFolder(string resultsFolder) => Path.Combine(CellsIn(resultsFolder), ".work");

    public static string Serialize(CellResult result) => JsonSerializer.Serialize(result, SweepJson.Default.CellResult);

    public static string Serialize(SweepCell cell) => JsonSerializer.Serialize(cell, SweepJson.Default.SweepCell);

    /// <summary>A cell line as <c>sweep --cells</c> writes it; null with the reason when it is not one.</summary>
    public static SweepCell? ParseCell(string line, out string? error)
    {
        error = null;
        try
        {
            var cell = JsonSerializer.Deserialize(line, SweepJson.Default.SweepCell);
            if (cell is null || cell.Attempts < 1 || string.IsNullOrEmpty(cell.Profile))
            {
                error = "it is not a cell line of a sweep";
                return null;
            }

            return cell;
        }
        catch (JsonException e)
        {
            error = $"it is not a cell line of a sweep ({e.Message.ReplaceLineEndings(" ")})";
            return null;
        }
    }

    /// <summary>Writes a result whole (a temporary file renamed over the old one); null, or why it failed.</summary>
    public static string? Write(string resultsFolder, CellResult result)
    {
        try
        {
            string folder = CellsIn(resultsFolder);
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, result.Cell.Key + ".json");
            string temp = $"{path}.{Environment.ProcessId}.tmp";
            File.WriteAllText(temp, Serialize(result) + "\n", new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its result could not be written ({e.Message})";
        }
    }

    /// <summary>Every result line in these folders and files; lines that are no result are counted.</summary>
    public static List<CellResult> Read(IEnumerable<string> places, out int unreadable)
    {
        unreadable = 0;
        var results = new List<CellResult>();
        foreach (string file in places.SelectMany(FilesIn).Distinct(StringComparer.Ordinal))
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                unreadable++;
                continue;
            }

            foreach (string line in lines.Where(l => l.Trim().Length > 0))
            {
                try
                {
                    if (JsonSerializer.Deserialize(line, SweepJson.Default.CellResult) is { Attempts.Count: > 0 } r)
                    {
                        results.Add(r);
                        continue;
                    }
                }
                catch (JsonException)
                {
                }

                unreadable++;
            }
        }

        return results;
    }

    /// <summary>
    /// The results that belong to a plan, one per cell (the first one read for each cell); results of
    /// other plans or other settings are left out and counted.
    /// </summary>
    public static Dictionary<string, CellResult> ForPlan(IReadOnlyList<SweepCell> cells, IEnumerable<CellResult> results, out int foreign)
    {
        foreign = 0;
        var byKey = cells.ToDictionary(c => c.Key);
        var kept = new Dictionary<string, CellResult>();
        foreach (var r in results)
        {
            if (!byKey.TryGetValue(r.Cell.Key, out var cell) || !cell.SameRun(r.Cell))
            {
                foreign++;
                continue;
            }

            // A name changed in the plan renames its results.
            kept.TryAdd(cell.Key, r with { Cell = cell });
        }

        return kept;
    }

    private static IEnumerable<string> FilesIn(string place)
    {
        if (File.Exists(place))
        {
            return [Path.GetFullPath(place)];
        }

        if (!Directory.Exists(place))
        {
            return [];
        }

        // A results folder keeps its results in cells/; any other folder holds them itself.
        var folders = new List<string> { Directory.Exists(CellsIn(place)) ? CellsIn(place) : place };
        return folders.SelectMany(f => Directory.EnumerateFiles(f))
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jsonl", StringComparison.OrdinalIgnoreCase))
            .Select(Path.GetFullPath)
            .Order(StringComparer.Ordinal);
    }
}
