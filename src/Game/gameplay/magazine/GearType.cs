namespace Game.Gameplay;

/// <summary>The nine ring templates, smallest first; the gear-size upgrade level picks one.</summary>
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
