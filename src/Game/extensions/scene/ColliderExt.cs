namespace Game.Extensions;

/// <summary>Colliders by distance and tag, and bulk switches. Positions are the colliders' world positions.</summary>
public static class ColliderExt
{
    /// <summary>The collider nearest the point; the list must not be empty.</summary>
    public static T GetClosestCollider<T>(this IList<T> colliders, Vector3 originPosition) where T : Collider
        => ByDistance(colliders, originPosition)[0];

    public static T GetFurthestCollider<T>(this IList<T> colliders, Vector3 originPosition) where T : Collider
    {
        var sorted = ByDistance(colliders, originPosition);
        return sorted[^1];
    }

    /// <summary>The collider at rank <paramref name="n"/> (from 0) nearest first; the nearest one when n is not below the count.</summary>
    public static T GetNClosestCollider<T>(this IList<T> colliders, Vector3 originPosition, int n) where T : Collider
    {
        var sorted = ByDistance(colliders, originPosition);
        return n >= 0 && n < sorted.Count ? sorted[n] : sorted[0];
    }

    /// <summary>The collider at rank <paramref name="n"/> (from 0) furthest first; the furthest one when n is not below the count.</summary>
    public static T GetNFurthestCollider<T>(this IList<T> colliders, Vector3 originPosition, int n) where T : Collider
    {
        var sorted = ByDistance(colliders, originPosition);
        sorted.Reverse();
        return n >= 0 && n < sorted.Count ? sorted[n] : sorted[0];
    }

    public static List<T> FilterCollider<T>(this IList<T> colliders, string filterTag) where T : Collider
        => colliders.Where(c => c.CompareTag(filterTag)).ToList();

    public static void DisableAllColliders<T>(this IList<T> colliders) where T : Collider
    {
        foreach (var c in colliders)
        {
            c.Enabled = false;
        }
    }

    public static void EnableAllColliders<T>(this IList<T> colliders) where T : Collider
    {
        foreach (var c in colliders)
        {
            c.Enabled = true;
        }
    }

    public static void SetAllCollidersTrigger<T>(this IList<T> colliders, bool isTrigger) where T : Collider
    {
        foreach (var c in colliders)
        {
            c.IsTrigger = isTrigger;
        }
    }

    private static List<T> ByDistance<T>(IList<T> colliders, Vector3 origin) where T : Collider
    {
        ArgumentOutOfRangeException.ThrowIfZero(colliders.Count);
        return colliders.OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, origin)).ToList();
    }
}
