namespace Sandbox.RemoteConfig;

/// <summary>
/// Stand-in for the cloud services SDK's application object and its dependency check. The check
/// answers after the settings' <c>checkDelay</c> with the settings' <c>dependencies</c> status.
/// </summary>
public sealed class CloudApp
{
    private CloudApp(string name) => Name = name;

    public static CloudApp DefaultInstance { get; } = new("[DEFAULT]");

    public string Name { get; }

    /// <summary>Checks (and would fix) what the cloud services need on this device.</summary>
    public static CloudTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new CloudTask<DependencyStatus>();
        var settings = SandboxRemoteConfig.Settings;
        SandboxRemoteConfig.Report("checking dependencies…", busy: true);
        SandboxRemoteConfig.After(settings.CheckDelay, () =>
        {
            var status = SandboxRemoteConfig.Settings.Dependencies;
            SandboxRemoteConfig.Report(status == DependencyStatus.Available ? "dependencies available" : $"dependencies unavailable ({SettingsFile.WordOf(SandboxRemoteConfigSettings.DependencyWords, status)})", busy: status == DependencyStatus.Available);
            task.Complete(status);
        });
        return task;
    }
}
