using Desktop.CommandLine;
using Desktop.Demo;

namespace Desktop;

/// <summary>
/// The one place where the game is wired into the executable: it registers the scenes and names
/// the first one to load.
/// </summary>
public static class GameStartup
{
    /// <summary>Registers every scene and returns the name of the first.</summary>
    public static string Configure(DesktopOptions options)
    {
        _ = options;
        DemoScene.Register();
        return DemoScene.SceneName;
    }
}
