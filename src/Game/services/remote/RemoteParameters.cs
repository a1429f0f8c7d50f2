namespace Game.Services;

/// <summary>The remote configuration as a record; also the format of the cached file "REMOTE_CONFIG_DATA".</summary>
[Serializable]
public sealed class RemoteParameters
{
    public string tag = "NO_TAG";
    public List<RemoteKey> remoteParams = new();
}
