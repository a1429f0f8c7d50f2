using Engine.Physics;

namespace Game.Gameplay;

/// <summary>On the pick-up collider: forwards every trigger contact with a pick-up to the magazine.</summary>
public sealed class MagazineTrigger : Behaviour
{
    public Magazine magazine = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        var pickUp = other.GetComponent<IMagazine>();
        pickUp?.OnInteractEnter(magazine);
    }
}
