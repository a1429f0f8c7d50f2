using Engine;
using Engine.Audio;

namespace Desktop.Audio;

/// <summary>Chooses the device for a run and says in one line when sound is off.</summary>
public static class AudioSetup
{
    /// <summary>Opens the raylib device when <paramref name="wantSound"/>; otherwise, or when that fails, the silent one.</summary>
    public static IAudioDevice Open(bool wantSound)
    {
        if (wantSound)
        {
            var device = new RaylibAudioDevice();
            if (device.Open())
            {
                Debug.Log("Sound is on (raylib audio device).");
                return device;
            }

            Debug.LogWarning("Sound is off: no audio device could be opened; playing silently.");
        }
        else
        {
            Debug.Log("Sound is off (headless run); playing silently.");
        }

        var silent = new NullAudioDevice();
        silent.Open();
        return silent;
    }
}
