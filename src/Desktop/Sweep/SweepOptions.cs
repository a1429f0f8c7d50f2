namespace Desktop.Sweep;

/// <summary>What <c>gear-gun sweep</c> was asked to do.</summary>
public sealed record SweepOptions
{
    /// <summary>The plan (null with <see cref="CellLine"/>).</summary>
    public SweepPlan? Plan { get; init; }

    public string? PlanPath { get; init; }

    /// <summary>Cells run at once (default: the machine's cores).</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>The results folder: cells/, the page and its CSV files.</summary>
    public string Out { get; init; } = ".";

    /// <summary>Print the plan's cells as JSON lines instead of running them.</summary>
    public bool ListCells { get; init; }

    /// <summary>Fold the results found in these folders and files into the page, running nothing.</summary>
    public IReadOnlyList<string> Merge { get; init; } = [];

    /// <summary>Run this one cell ("-": read it from standard input).</summary>
    public string? CellLine { get; init; }

    /// <summary>The results folder a plan uses when --out is not given: beside the plan, named after it.</summary>
    public static string DefaultOut(string planPath)
        => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(planPath)) ?? ".", Path.GetFileNameWithoutExtension(planPath) + "-sweep");
}
