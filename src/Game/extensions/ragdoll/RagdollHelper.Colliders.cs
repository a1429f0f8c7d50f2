/*
 * Sizes and adds the colliders of the ragdoll in each bone's local space. Limbs get capsules
 * measured from the bone table, the pelvis and spine get boxes around the torso, and the head gets
 * a sphere scaled from the distance between the arms. The table, its links and worldUp must be
 * ready, and the anchors assigned, before these steps run.
 */
namespace Game.Extensions;

/// <summary>The collider steps: limb capsules, torso boxes and the head sphere.</summary>
public partial class RagdollHelper
{
    private void BuildCapsules()
    {
        foreach (var bone in bones)
        {
            if (bone.colliderType != typeof(CapsuleCollider))
            {
                continue;
            }

            var anchor = bone.anchor!;
            int direction;
            float distance;
            // Upper limbs have one child, the knee or elbow, and the capsule spans the distance to
            // it along the dominant axis.
            if (bone.children.Count == 1)
            {
                (direction, distance) = Direction(anchor.InverseTransformPoint(bone.children[0].anchor!.Position));
            }
            else
            {
                // Knees and elbows have no child in the table, so the end is guessed by repeating
                // the parent's segment: a hip at height 1.0 and a knee at 0.5 put the end at 0.0.
                // This fixes the axis and side; descendants, if there are any, then give the real
                // length.
                var endPoint = anchor.Position - bone.parent!.anchor!.Position + anchor.Position;
                (direction, distance) = Direction(anchor.InverseTransformPoint(endPoint));
                var descendants = anchor.SceneObject.GetChildren(true);
                if (descendants.Count > 0)
                {
                    // The box starts at the bone itself and takes in every descendant.
                    var min = Vector3.Zero;
                    var max = Vector3.Zero;
                    foreach (var d in descendants)
                    {
                        var p = anchor.InverseTransformPoint(d.Transform.Position);
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }

                    // Keeps to the side the guessed end lies on. As the box includes the origin,
                    // the result is 0 when no descendant lies on that side.
                    distance = distance > 0f ? Get(max, direction) : Get(min, direction);
                }
            }

            var capsule = anchor.SceneObject.AddComponent<CapsuleCollider>();
            capsule.Direction = direction;
            // The sign of the distance matters only for the centre. With -0.4 and a radius scale
            // of 0.25, the centre is at -0.2, the height is 0.4 and the radius 0.1.
            capsule.Center = With(Vector3.Zero, direction, distance * 0.5f);
            capsule.Height = MathF.Abs(distance);
            capsule.Radius = MathF.Abs(distance * bone.radiusScale);
        }
    }

    private void AddBreastColliders()
    {
        if (middleSpine is not null && pelvis is not null)
        {
            // Both boxes are cut at the middle spine, so the pelvis box covers the lower torso and
            // the spine box the upper one.
            AddBox(pelvis, Clip(BreastBounds(pelvis), pelvis, middleSpine, false));
            AddBox(middleSpine, Clip(BreastBounds(middleSpine), middleSpine, middleSpine, true));
        }
        else if (pelvis is not null)
        {
            AddBox(pelvis, BreastBounds(pelvis));
        }
    }

    private static void AddBox(Transform bone, (Vector3 min, Vector3 max) b)
    {
        var box = bone.SceneObject.AddComponent<BoxCollider>();
        box.Center = (b.min + b.max) * 0.5f;
        box.Size = b.max - b.min;
    }

    // The torso in a bone's space: the origin, both hips and both arms; the thinnest side becomes half the widest.
    private (Vector3 min, Vector3 max) BreastBounds(Transform relativeTo)
    {
        var min = Vector3.Zero;
        var max = Vector3.Zero;
        foreach (var t in new[] { leftHips!, rightHips!, leftArm!, rightArm! })
        {
            var p = relativeTo.InverseTransformPoint(t.Position);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var size = max - min;
        var center = (min + max) * 0.5f;
        // The joints lie nearly in one plane, which would make a very thin box. A size of (0.4,
        // 0.6, 0.1) becomes (0.4, 0.6, 0.3) around the same centre.
        size = With(size, Smallest(size), Get(size, Largest(size)) / 2f);
        return (center - (size * 0.5f), center + (size * 0.5f));
    }

    // Cuts the box at the clip bone along its largest axis, keeping the part below (or above) it in world up.
    private (Vector3 min, Vector3 max) Clip((Vector3 min, Vector3 max) b, Transform relativeTo, Transform clipTransform, bool below)
    {
        int axis = Largest(b.max - b.min);
        float cut = Get(relativeTo.InverseTransformPoint(clipTransform.Position), axis);
        // A bone's local axis may point down in the world, so the corners are compared along
        // worldUp. When below is true, the part under the cut is dropped and the upper part kept.
        // For a span of -0.1 to 0.5 cut at 0.2 with max higher, false gives -0.1 to 0.2 and true
        // gives 0.2 to 0.5.
        bool maxIsHigher = Vector3.Dot(worldUp, relativeTo.TransformPoint(b.max)) > Vector3.Dot(worldUp, relativeTo.TransformPoint(b.min));
        return maxIsHigher == below ? (With(b.min, axis, cut), b.max) : (b.min, With(b.max, axis, cut));
    }

    private void AddHeadCollider()
    {
        var h = head!;
        foreach (var old in h.SceneObject.GetComponents<Collider>())
        {
            EngineObject.Destroy(old);
        }

        // The setting is a divisor, so a larger value makes a smaller head, and it must not be
        // zero. Arms 0.4 apart with a setting of 4 give 0.1.
        float radius = Vector3.Distance(leftArm!.Position, rightArm!.Position) / headColliderRadius;
        var sphere = h.SceneObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        var (direction, distance) = Direction(h.InverseTransformPoint(pelvis!.Position));
        // Moves the sphere one radius away from the pelvis, so it sits above the head bone's
        // origin instead of around it.
        sphere.Center = With(Vector3.Zero, direction, distance > 0f ? -radius : radius);
    }

    /// <summary>
    /// Compares signed values, unlike Direction, which suits box sizes. Ties go to the earlier axis
    /// here and in Smallest.
    /// </summary>
    private static int Largest(Vector3 v) => v.Y > v.X ? (v.Z > v.Y ? 2 : 1) : (v.Z > v.X ? 2 : 0);

    private static int Smallest(Vector3 v) => v.Y < v.X ? (v.Z < v.Y ? 2 : 1) : (v.Z < v.X ? 2 : 0);
}
