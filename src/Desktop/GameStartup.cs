using Desktop.CommandLine;
using Desktop.Demo;
using Sandbox.Network;
using Sandbox.RemoteConfig;

namespace Desktop;

/// <summary>
/// The one place where the game is wired into the executable: it registers the scenes, sets up
/// the sandbox cloud and network for this run, and names the first scene to load.
/// </summary>
public static class GameStartup
{
    /// <summary>
    /// Registers every scene and returns the name of the first: --scene when given, else the
    /// game's start-up scene.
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

        // What the analytics send from here on is one run of the timeline.
        Sandbox.Analytics.EventLog.StartRun();

        // The sandbox console serves the game's own remote keys unless its settings file says otherwise.
        SandboxRemoteConfig.ServedDefaults = RemoteTunables.ServedDefaults;
        if (options.RemoteServiceOverrides.Count > 0)
        {
            SandboxRemoteConfig.ApplyOverrides(options.RemoteServiceOverrides.Select(p => SandboxRemoteConfigSettings.OverridePrefix + p));
        }

        if (options.RemoteValues.Count > 0)
        {
            SandboxRemoteConfig.Serve(options.RemoteValues);
        }

        if (options.Offline)
        {
            SandboxNetwork.ApplyOverrides([SandboxNetworkSettings.OverridePrefix + "offline=on"]);
        }

        KorvaneNetworkConnection.ProbeAddress = options.ProbeAddress;
        SandboxNetwork.Start();
        if (options.ProbeAddress is null)
        {
            // The process's first web request sets up the whole HTTP stack; sent now, beside the
            // scene set-up, part of that work is done by the time the start-up checks the connection.
            _ = Engine.Web.WebRequest.Get(SandboxNetwork.ProbeAddress).Send();
        }

        if (options.Scene is { } scene)
        {
            // Straight into a scene, past the start-up: the analytics start here instead.
            _ = FB_Init.Instance;
            return scene;
        }

        return StartupScene.SceneName;
    }
}
