/*
 * Requests its sound through the ActionManager.PlayAudio delegate, holding no reference to
 * AudioManager.
 */
namespace Game.Framework;

using Game.Core;

/// <summary>Plays a sound when its object is enabled.</summary>
public sealed class AudioPlayer : Behaviour
{
    public AudioType audioType;
    public Transform? parent;
    public bool returnPoolOnComplete = true;
    public bool shouldCreate = true;

    protected override void OnEnable()
    {
        if (shouldCreate && audioType != AudioType.Default)
        {
            ActionManager.PlayAudio?.Invoke(audioType, returnPoolOnComplete, parent);
        }

        // With returnPoolOnComplete false, later enables request nothing; with it true, a
        // shouldCreate of false skips just one enable.
        shouldCreate = returnPoolOnComplete;
    }
}
