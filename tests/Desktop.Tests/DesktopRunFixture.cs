using Engine;

namespace Desktop.Tests;

/// <summary>
/// Runs of the program in this process, each test from the state of a fresh process (a new world,
/// the sandbox services at their start, whatever the test before left) and with a private folder
/// under the temporary folder; afterwards the data folder in force and the log file a run opened
/// are let go and the folder is removed.
/// </summary>
public abstract class DesktopRunFixture : IDisposable
{
    /// <param name="group">The temporary folder's parent, one per test class.</param>
    /// <param name="createFolder">False where the program itself must make the folder.</param>
    protected DesktopRunFixture(string group, bool createFolder = true)
    {
        Dir = Path.Combine(Path.GetTempPath(), group, Guid.NewGuid().ToString("N"));
        GameSession.StartRun();
        if (createFolder)
        {
            Directory.CreateDirectory(Dir);
        }
    }

    /// <summary>The test's own folder.</summary>
    protected string Dir { get; }

    /// <summary>
    /// Clears what an earlier run in this process left (a cut network, services past their start),
    /// in a folder of its own so that the test's folder is read anew by the run.
    /// </summary>
    protected void StartFromFreshRunState()
    {
        string fresh = Dir + "-fresh";
        Engine.Storage.DataFolder.Override(fresh);
        Desktop.Replay.RunState.StartFresh();
        Engine.Storage.DataFolder.Override(Dir);
        Directory.Delete(fresh, recursive: true);
    }

    /// <summary>The program run with <paramref name="args"/>: its exit code and what it wrote.</summary>
    protected static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DesktopApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    public virtual void Dispose()
    {
        Engine.Storage.DataFolder.Override(null);
        Debug.FileEnabled = false;
        Debug.CloseFile();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
