namespace Engine.Audio;

/// <summary>
/// What makes sound. The engine keeps the timing of every source itself (real time scaled by
/// pitch), so a device only has to start, adjust and stop voices; a device that cannot make sound
/// keeps the same calls working silently.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>True when voices are actually heard.</summary>
    bool IsAudible { get; }

    /// <summary>Opens the device; false when it cannot be used (the caller falls back to a silent device).</summary>
    bool Open();

    /// <summary>Starts a voice for the clip from its beginning; returns its id (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice.</summary>
    void SetVoice(int voice, float volume, float pitch, bool loop);

    void Pause(int voice, bool paused);

    /// <summary>Stops and forgets a voice; unknown ids are ignored.</summary>
    void Stop(int voice);

    /// <summary>The volume every voice is multiplied by, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame with the real frame time.</summary>
    void Update(float realDeltaSeconds);
}
