namespace Game.Core;

/// <summary>Marks a level's finish; it has no behaviour.</summary>
public sealed class FinishController : Behaviour
{
}
