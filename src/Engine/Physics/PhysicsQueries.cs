/*
 * Answers ray and sphere queries by walking the current world's active colliders one by one. Ray
 * queries normalize the direction and pass the candidates to TryHit, which filters by layer and
 * trigger, checks the bounds and then asks NarrowPhase for the exact hit. Sphere queries build a
 * temporary sphere shape and go through the same filters before NarrowPhase.Overlaps. The public
 * methods differ mainly in what they keep: the nearest hit, all hits, or as many as the caller's
 * array holds. A missing physics system or an unusable argument such as a zero direction gives an
 * empty result.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Ray and overlap queries against the colliders of the current world, as they are placed now.
/// Layer masks are <see cref="Layers"/> bit masks; by default every layer but "Ignore Raycast" is
/// searched. Triggers are reported only when asked (<see cref="QueryTriggerInteraction.Collide"/>, or
/// <see cref="PhysicsWorld.QueriesHitTriggers"/> set). Rays that start inside a collider do not hit it.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>Every layer except 2, "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>The current world's gravity.</summary>
    public static Vector3 Gravity
    {
        // Nothing is stored here: the value belongs to whichever world is current at the time of
        // the call.
        get => World.Current.GetSystem<PhysicsWorld>().Gravity;
        set => World.Current.GetSystem<PhysicsWorld>().Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var world = World.Current.TryGetSystem<PhysicsWorld>();
        // The negated comparison also turns away NaN, which a plain "less than or equal" test
        // would let through. Normalizing here makes distances come out in world units whatever
        // length the caller passed.
        if (world is null || !Normalize(ref direction) || !(maxDistance > 0f))
        {
            return false;
        }

        bool found = false;
        float best = maxDistance;
        var list = world.ActiveColliders;
        bool hitTriggers = HitsTriggers(world, triggers);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The search range shrinks to the best hit so far, so farther colliders fail early and
            // any hit returned is at least as near as the last one.
            if (TryHit(c, origin, direction, best, layerMask, hitTriggers, out var h))
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        var world = World.Current.TryGetSystem<PhysicsWorld>();
        if (world is null || !Normalize(ref direction) || !(maxDistance > 0f))
        {
            return Array.Empty<RaycastHit>();
        }

        var list = world.ActiveColliders;
        bool hitTriggers = HitsTriggers(world, triggers);
        for (int i = 0; i < list.Count; i++)
        {
            // The full range is used for all colliders, since farther hits are wanted too.
            if (TryHit(list[i], origin, direction, maxDistance, layerMask, hitTriggers, out var h))
            {
                hits.Add(h);
            }
        }

        // List.Sort is not stable, so hits at equal distances come out in no guaranteed order.
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    /// <summary>Colliders whose shape touches the sphere, in no particular order.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var found = new List<Collider>();
        var world = World.Current.TryGetSystem<PhysicsWorld>();
        // A radius of 0 is allowed and asks which shapes contain the point; negative and NaN radii
        // find nothing.
        if (world is null || !(radius >= 0f))
        {
            return Array.Empty<Collider>();
        }

        var probe = new WorldShape { Kind = ShapeKind.Sphere, Center = position, Rotation = Quaternion.Identity, Radius = radius };
        var probeBox = probe.GetBounds();
        var list = world.ActiveColliders;
        bool hitTriggers = HitsTriggers(world, triggers);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Layer and trigger checks come before the world shape is worked out, so excluded
            // colliders cost little.
            if (!Layers.Contains(layerMask, c.SceneObject.Layer) || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            var shape = c.GetWorldShape();
            // The bounds test is a cheap rejection; only shapes whose boxes meet the probe's get
            // the exact contact test.
            if (shape.GetBounds().Intersects(probeBox) && NarrowPhase.Overlaps(probe, shape))
            {
                found.Add(c);
            }
        }

        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with hits along the ray (nearest first, as many as fit); returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World.Current.TryGetSystem<PhysicsWorld>();
        // With no room for results there is nothing to do, and the code below would otherwise read
        // index -1 for the farthest entry.
        if (world is null || results.Length == 0 || !Normalize(ref direction) || !(maxDistance > 0f))
        {
            return 0;
        }

        int count = 0;
        var list = world.ActiveColliders;
        bool hitTriggers = HitsTriggers(world, triggers);
        for (int i = 0; i < list.Count; i++)
        {
            if (!TryHit(list[i], origin, direction, maxDistance, layerMask, hitTriggers, out var h))
            {
                continue;
            }

            // Keep the buffer sorted; when it is full the farthest hit gives way.
            int at;
            // With room for two and hits at 3 and 7 stored, a hit at 5 replaces the 7, while one
            // at 9 is skipped.
            if (count < results.Length)
            {
                at = count++;
            }
            else if (h.Distance < results[count - 1].Distance)
            {
                at = count - 1;
            }
            else
            {
                continue;
            }

            results[at] = h;
            // The rest of the buffer is already in order, so moving the new hit forward past
            // farther ones is enough to restore it. Equal distances do not swap.
            while (at > 0 && results[at - 1].Distance > results[at].Distance)
            {
                (results[at - 1], results[at]) = (results[at], results[at - 1]);
                at--;
            }
        }

        // Entries from this index on are not cleared and may hold data from an earlier call.
        return count;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere (as many as fit); returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = World.Current.TryGetSystem<PhysicsWorld>();
        if (world is null || !(radius >= 0f))
        {
            return 0;
        }

        int count = 0;
        var probe = new WorldShape { Kind = ShapeKind.Sphere, Center = position, Rotation = Quaternion.Identity, Radius = radius };
        var probeBox = probe.GetBounds();
        var list = world.ActiveColliders;
        bool hitTriggers = HitsTriggers(world, triggers);
        // Stops as soon as the array is full, so which colliders are reported then depends on
        // their order in the world's list. An empty array returns 0.
        for (int i = 0; i < list.Count && count < results.Length; i++)
        {
            var c = list[i];
            if (!Layers.Contains(layerMask, c.SceneObject.Layer) || (c.IsTrigger && !hitTriggers))
            {
                continue;
            }

            var shape = c.GetWorldShape();
            if (shape.GetBounds().Intersects(probeBox) && NarrowPhase.Overlaps(probe, shape))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    /// <summary>
    /// Collide and Ignore override the world's setting; any other value, UseGlobal included,
    /// follows it.
    /// </summary>
    private static bool HitsTriggers(PhysicsWorld world, QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => world.QueriesHitTriggers,
    };

    /// <summary>
    /// Scales the caller's vector in place and returns false when it has no usable direction.
    /// </summary>
    private static bool Normalize(ref Vector3 direction)
    {
        float len = direction.Length();
        // NaN and near-zero lengths fail the first test, infinite ones the second. Dividing by any
        // of them would spread bad numbers through the hit tests.
        if (!(len > 1e-12f) || !float.IsFinite(len))
        {
            return false;
        }

        direction /= len;
        return true;
    }

    /// <summary>
    /// Goes from the cheapest test to the dearest: layer and trigger, then bounds, then the exact
    /// shape. The direction must already be normalized, and hit stays at its default unless all of
    /// them pass.
    /// </summary>
    private static bool TryHit(Collider c, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        if (!Layers.Contains(layerMask, c.SceneObject.Layer) || (c.IsTrigger && !hitTriggers))
        {
            return false;
        }

        var shape = c.GetWorldShape();
        // Only whether the bounds are reached matters here. Their entry distance is discarded
        // because the shape itself may be met later, or not at all.
        if (!shape.GetBounds().IntersectRay(origin, dir, maxDistance, out _))
        {
            return false;
        }

        if (!NarrowPhase.Raycast(shape, origin, dir, maxDistance, out float distance, out var normal))
        {
            return false;
        }

        // The unit direction lets the distance be used directly to place the point: from the
        // origin along +X, a distance of 4 gives (4, 0, 0).
        hit = new RaycastHit { Collider = c, Distance = distance, Point = origin + (dir * distance), Normal = normal };
        return true;
    }
}
