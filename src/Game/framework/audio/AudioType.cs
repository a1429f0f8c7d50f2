namespace Game.Framework;

/// <summary>The sounds of the audio pool.</summary>
public enum AudioType
{
    Default = 0,
    BulletCollectSound = 1,
    BulletFireSound = 2,
}
