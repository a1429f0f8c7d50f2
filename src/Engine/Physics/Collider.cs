namespace Engine.Physics;

/// <summary>Base of the physics shapes. A trigger reports contacts; a solid collider blocks rigid bodies.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}

/// <summary>A solid contact between a rigid body and another collider.</summary>
public sealed class Collision
{
    public Collision(Collider collider, System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; }

    public System.Numerics.Vector3 Point { get; }

    public System.Numerics.Vector3 Normal { get; }

    public SceneObject SceneObject => Collider.SceneObject;
}
