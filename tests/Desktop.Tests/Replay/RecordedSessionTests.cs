namespace Desktop.Tests.Replay;

/// <summary>
/// The sessions kept in tests/Desktop.Tests/replays, played again headless: a change that makes the
/// game go otherwise for the same input stops one of them at the frame where it shows. A change
/// meant to do that is followed by recording them again (see the README).
/// </summary>
public sealed class RecordedSessionTests
{
    public static TheoryData<string> Sessions()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "replays"), "*.replay").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sessions))]
    public void AKeptSessionPlaysAsItWasRecorded(string name)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = DesktopApp.Run(["--replay", Path.Combine(AppContext.BaseDirectory, "replays", name), "--headless"], output, error);

        Assert.True(code == 0, error.ToString());
        Assert.StartsWith("The replay matches its recording: ", output.ToString().TrimEnd().Split('\n')[^1], StringComparison.Ordinal);
    }
}
