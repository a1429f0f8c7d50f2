namespace Game.Content;

using Game.Core;

/// <summary>
/// Moves an interface element to another place of its parent when the gun phase begins, for an
/// element whose place in the collecting phase is where the gun phase shows something else.
/// </summary>
public sealed class MoveOnGunPhase : Behaviour
{
    public Vector2 gunPhasePosition;

    public static MoveOnGunPhase Attach(SceneObject element, Vector2 gunPhasePosition)
    {
        var move = element.AddComponent<MoveOnGunPhase>();
        move.gunPhasePosition = gunPhasePosition;
        return move;
    }

    protected override void Awake() => ActionManager.OnGunPhase += () =>
    {
        if (this && SceneObject.RectTransform is { } rt)
        {
            rt.AnchoredPosition = gunPhasePosition;
        }
    };
}
