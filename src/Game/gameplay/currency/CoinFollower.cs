namespace Game.Gameplay;

using Game.Framework;

/// <summary>
/// A coin drawn by the interface that follows a flight's carrier: the carrier is an ordinary
/// transform that the flight's tweens move through the world, and the coin takes its place and
/// size on the canvas after the tweens each frame. The canvas lays rectangles out from their
/// anchored positions, so a rectangle cannot be moved by its world position itself.
/// </summary>
public sealed class CoinFollower : Behaviour, IPooledObject
{
    public Transform? carrier;

    protected override void LateUpdate() => Follow();

    public void Follow()
    {
        if (!carrier || SceneObject.RectTransform is not { } rt || rt.Parent is not { } parent)
        {
            return;
        }

        var local = parent.InverseTransformPoint(carrier!.Position);
        rt.AnchoredPosition = new Vector2(local.X, local.Y);
        var ps = parent.LossyScale;
        var cs = carrier.LossyScale;
        rt.LocalScale = new Vector3(ps.X != 0f ? cs.X / ps.X : 0f, ps.Y != 0f ? cs.Y / ps.Y : 0f, 1f);
    }

    public void OnObjectInstantiate()
    {
    }

    public void OnObjectGetFromPool()
    {
    }

    public void OnObjectReturnToPool() => carrier = null;
}
