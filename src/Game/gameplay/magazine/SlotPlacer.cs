namespace Game.Gameplay;

/// <summary>Marks slot layout helpers in templates; no behaviour at run time.</summary>
public sealed class SlotPlacer : Behaviour
{
}
