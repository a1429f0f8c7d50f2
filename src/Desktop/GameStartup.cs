using Desktop.CommandLine;
using Desktop.Demo;

namespace Desktop;

/// <summary>
/// The one place where the game is wired into the executable: it registers the scenes and names
/// the first one to load.
/// </summary>
public static class GameStartup
{
    /// <summary>
    /// Registers every scene and returns the name of the first: --scene when given, else the game's scene.
    /// </summary>
    public static string Configure(DesktopOptions options)
    {
        DemoScene.Register();
        RagdollScene.Register();
        GameContent.RegisterAll();
        RunSettings.Movement = options.Movement;
        RunSettings.SettingsPanel = options.SettingsPanel;
        if (options.Language is { } language)
        {
            Engine.Application.SystemLanguage = language;
        }

        // The analytics SDKs start now, as the start-up scene would, so they are up before the first level.
        _ = FB_Init.Instance;
        if (options.Scene is { } scene)
        {
            return scene;
        }

        return KorvUtil.MAIN_SCENE;
    }
}
