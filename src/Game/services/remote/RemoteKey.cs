namespace Game.Services;

/// <summary>One remote configuration key and its value as text.</summary>
[Serializable]
public sealed class RemoteKey
{
    public string key = string.Empty;
    public string value = string.Empty;
}
