namespace Engine.Audio;

/// <summary>
/// The ears of the scene. Its static <see cref="Volume"/> is the master volume of the running
/// world; the component itself only marks the object (usually the camera) that listens.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 applied to every source.</summary>
    public static float Volume
    {
        get => World.Current.GetSystem<AudioSystem>().MasterVolume;
        set => World.Current.GetSystem<AudioSystem>().MasterVolume = value;
    }
}
