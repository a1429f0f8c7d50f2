// The shared enumerations of the system, with the values stored files and peers rely on.

public enum BulletType
{
    /// <summary>
    /// Names count from 1 but values from 0, so Bullet3 is 2; GearType is numbered the same way.
    /// </summary>
    Bullet1 = 0,
    Bullet2 = 1,
    Bullet3 = 2,
    Bullet4 = 3,
    Bullet5 = 4,
}

public enum GearType
{
    Gear1 = 0,
    Gear2 = 1,
    Gear3 = 2,
    Gear4 = 3,
    Gear5 = 4,
    Gear6 = 5,
    Gear7 = 6,
    Gear8 = 7,
    Gear9 = 8,
}

public enum UpgradeType
{
    GearSize = 0,
    Speed = 1,
    Time = 2,
    Damage = 3,
}

public enum CurrencyType
{
    Gold = 0,
    Diamond = 1,
    /// <summary>
    /// None is 2, not 0, so an unset CurrencyType reads as Gold.
    /// </summary>
    None = 2,
    MenuXP = 3,
}

/// <summary>
/// Gold and Diamond have the same numbers as in CurrencyType.
/// </summary>
public enum CurrencyGiftType
{
    Gold = 0,
    Diamond = 1,
}

public enum RewardedAdResult
{
    Failed = 0,
    Skipped = 1,
    Succeeded = 2,
}

public enum EventSourceType
{
    Standard = 0,
    Advertisement = 1,
    Ticket = 2,
    FirstFree = 3,
}

public enum MovementStatus
{
    Idle = 0,
    Walking = 1,
    Running = 2,
}

/// <summary>
/// Walking and Running have swapped numbers compared with MovementStatus: casting
/// MovementStatus.Walking (1) gives AnimationType.Running. Convert by name, not by number.
/// </summary>
public enum AnimationType
{
    Idle = 0,
    Running = 1,
    Walking = 2,
}

public enum AudioType
{
    Default = 0,
    BulletCollectSound = 1,
    BulletFireSound = 2,
}

public enum ParticleType
{
    Default = 0,
    ChibiPopParticle = 1,
}

public enum PoolType
{
    Default = 0,
}

public enum SettingButtonType
{
    PushNotification = 0,
    SoundFX = 1,
    Music = 2,
    Vibration = 3,
}
