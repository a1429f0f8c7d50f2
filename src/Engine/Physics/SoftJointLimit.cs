namespace Engine.Physics;

/// <summary>An angular limit of a joint, in degrees.</summary>
public struct SoftJointLimit : IEquatable<SoftJointLimit>
{
    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }

    public float Limit { get; set; }

    /// <summary>Kept for the joint's settings; the simple solver does not bounce off limits.</summary>
    public float Bounciness { get; set; }

    public float ContactDistance { get; set; }

    public readonly bool Equals(SoftJointLimit other) => Limit == other.Limit && Bounciness == other.Bounciness && ContactDistance == other.ContactDistance;

    public override readonly bool Equals(object? obj) => obj is SoftJointLimit l && Equals(l);

    public override readonly int GetHashCode() => HashCode.Combine(Limit, Bounciness, ContactDistance);

    public static bool operator ==(SoftJointLimit a, SoftJointLimit b) => a.Equals(b);

    public static bool operator !=(SoftJointLimit a, SoftJointLimit b) => !a.Equals(b);
}
