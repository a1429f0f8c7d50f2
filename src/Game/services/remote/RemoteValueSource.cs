namespace Game.Services;

/// <summary>Where a remote value in force came from.</summary>
public enum RemoteValueSource
{
    /// <summary>The reader's built-in default: the store had no readable text for the key.</summary>
    Default,

    /// <summary>The file the previous run cached ("REMOTE_CONFIG_DATA").</summary>
    Cached,

    /// <summary>This run's fetch from the cloud services.</summary>
    Fetched,
}
