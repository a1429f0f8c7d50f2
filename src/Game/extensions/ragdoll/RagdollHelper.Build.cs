/*
 * Works out the character's axes, builds the bone table and turns it into bodies, joints and
 * masses. CreateRagdoll runs the steps in a fixed order: axes first, then the consistency check,
 * which also fills the table, then cleanup, colliders, bodies, joints and masses. The steps share
 * the bones list and rootBone, and those after the check rely on every anchor being assigned.
 * Joints need the bodies to exist, and the mass step needs the parent and child links made by
 * AddJoint.
 */
namespace Game.Extensions;

/// <summary>The build steps: axes, bone table, consistency, colliders, bodies, joints and masses.</summary>
public partial class RagdollHelper
{
    /// <summary>
    /// Finds which local axes of the pelvis point up, right and forward, since rigs differ in how
    /// their bones are turned. It runs before the consistency check, so bones may still be missing;
    /// an axis that can't be measured keeps its previous value.
    /// </summary>
    private void CalculateAxes()
    {
        if (head is not null && pelvis is not null)
        {
            up = DirectionAxis(pelvis.InverseTransformPoint(head.Position));
        }

        if (rightElbow is not null && pelvis is not null)
        {
            var p = pelvis.InverseTransformPoint(rightElbow.Position);
            var n = Vector3.Normalize(up);
            // Removes the part of the elbow's position that lies along up, so that right can't
            // come out as the same axis. With up (0, 1, 0), an elbow at (0.5, 0.6, 0.1) becomes
            // (0.5, 0, 0.1) and gives right (1, 0, 0).
            right = DirectionAxis(p - (Vector3.Dot(p, n) * n));
        }

        forward = Vector3.Cross(right, up);
        if (flipForward)
        {
            forward = -forward;
        }
    }

    /// <summary>
    /// Rebuilds the table from scratch. Parents must be added before their children, because
    /// AddJoint looks the parent up among the bones already listed. The world axes come first,
    /// since the joints store them. The spine and head have no collider type because they get a box
    /// and a sphere instead of a capsule.
    /// </summary>
    private void PrepareBones()
    {
        if (pelvis is not null)
        {
            worldRight = pelvis.TransformDirection(right);
            worldUp = pelvis.TransformDirection(up);
            worldForward = pelvis.TransformDirection(forward);
        }

        bones = new List<BoneInfo>();
        rootBone = new BoneInfo { name = "Pelvis", anchor = pelvis, density = 2.5f };
        bones.Add(rootBone);
        AddMirroredJoint("Hips", leftHips, rightHips, "Pelvis", worldRight, worldForward, -20f, 70f, 30f, typeof(CapsuleCollider), 0.3f, 1.5f);
        AddMirroredJoint("Knee", leftKnee, rightKnee, "Hips", worldRight, worldForward, -80f, 0f, 0f, typeof(CapsuleCollider), 0.25f, 1.5f);
        AddJoint("Middle Spine", middleSpine, "Pelvis", worldRight, worldForward, -20f, 20f, 10f, null, 1f, 2.5f);
        AddMirroredJoint("Arm", leftArm, rightArm, "Middle Spine", worldUp, worldForward, -70f, 10f, 50f, typeof(CapsuleCollider), 0.25f, 1f);
        AddMirroredJoint("Elbow", leftElbow, rightElbow, "Arm", worldForward, worldUp, -90f, 0f, 0f, typeof(CapsuleCollider), 0.2f, 1f);
        AddJoint("Head", head, "Middle Spine", worldRight, worldForward, -40f, 25f, 25f, null, 1f, 1f);
    }

    private void AddMirroredJoint(string name, Transform? leftAnchor, Transform? rightAnchor, string parent, Vector3 worldTwistAxis, Vector3 worldSwingAxis, float minLimit, float maxLimit, float swingLimit, Type? colliderType, float radiusScale, float density)
    {
        AddJoint("Left " + name, leftAnchor, parent, worldTwistAxis, worldSwingAxis, minLimit, maxLimit, swingLimit, colliderType, radiusScale, density);
        AddJoint("Right " + name, rightAnchor, parent, worldTwistAxis, worldSwingAxis, minLimit, maxLimit, swingLimit, colliderType, radiusScale, density);
    }

    private void AddJoint(string name, Transform? anchor, string parent, Vector3 worldTwistAxis, Vector3 worldSwingAxis, float minLimit, float maxLimit, float swingLimit, Type? colliderType, float radiusScale, float density)
    {
        var bone = new BoneInfo
        {
            name = name,
            anchor = anchor,
            axis = worldTwistAxis,
            normalAxis = worldSwingAxis,
            swingLimit = swingLimit,
            minLimit = minLimit,
            maxLimit = maxLimit,
            density = density,
            colliderType = colliderType,
            radiusScale = radiusScale,
        };
        // Tries the exact parent name first, then the one on the same side. "Left Knee" with
        // parent "Hips" finds no "Hips" and takes "Left Hips", while both arms find "Middle Spine"
        // directly. A parent that isn't found leaves the bone unlinked.
        bone.parent = FindBone(parent)
            ?? (name.StartsWith("Left", StringComparison.Ordinal) ? FindBone("Left " + parent)
            : name.StartsWith("Right", StringComparison.Ordinal) ? FindBone("Right " + parent) : null);
        bone.parent?.children.Add(bone);
        bones.Add(bone);
    }

    private BoneInfo? FindBone(string name) => bones.FirstOrDefault(b => b.name == name);

    /// <summary>
    /// Fills the table as a side effect, so the build steps depend on this call. An empty message
    /// means success; the text stays in infoBoxMessage, where HasMessage reads it.
    /// </summary>
    private bool CheckConsistency()
    {
        PrepareBones();
        infoBoxMessage = ConsistencyMessage();
        Log.Message(infoBoxMessage);
        return infoBoxMessage.Length == 0;
    }

    private string ConsistencyMessage()
    {
        var map = new Dictionary<Transform, BoneInfo>();
        foreach (var bone in bones)
        {
            // Unassigned bones are skipped because null can't be a dictionary key; they are
            // reported below, after any duplicate. Only the first problem found is returned. The
            // feet are not in the table, so a missing foot does not stop the build.
            if (bone.anchor is null)
            {
                continue;
            }

            if (map.TryGetValue(bone.anchor, out var old))
            {
                return string.Format("{0} and {1} may not be assigned to the same bone.", bone.name, old.name);
            }

            map[bone.anchor] = bone;
        }

        var missing = bones.FirstOrDefault(b => b.anchor is null);
        return missing is null ? string.Empty : string.Format("{0} has not been assigned yet.\n", missing.name);
    }

    /// <summary>
    /// Searches the whole subtree of each bone, so colliders, bodies and joints on other objects
    /// beneath a bone are removed too. Destruction is delayed to the end of the frame, which is why
    /// later steps fetch parts through Newest.
    /// </summary>
    private void Cleanup()
    {
        foreach (var bone in bones)
        {
            var so = bone.anchor!.SceneObject;
            so.GetComponentsInChildren<CharacterJoint>(true).ForEach(j => EngineObject.Destroy(j));
            so.GetComponentsInChildren<RigidBody>(true).ForEach(b => EngineObject.Destroy(b));
            so.GetComponentsInChildren<Collider>(true).ForEach(c => EngineObject.Destroy(c));
        }
    }

    private void BuildBodies()
    {
        foreach (var bone in bones)
        {
            // The density serves as a provisional mass; CalculateMass later scales it to the
            // requested total.
            bone.anchor!.SceneObject.AddComponent<RigidBody>().Mass = bone.density;
        }
    }

    private void BuildJoints()
    {
        foreach (var bone in bones)
        {
            // The pelvis is the root and has nothing to hang from, so it gets a body but no joint.
            if (bone.parent is null)
            {
                continue;
            }

            var anchor = bone.anchor!;
            var joint = anchor.SceneObject.AddComponent<CharacterJoint>();
            bone.joint = joint;
            // The stored axes are in world space. They are turned into the bone's space and
            // snapped to the nearest signed axis, so (0.1, -0.9, 0.2) becomes (0, -1, 0).
            joint.Axis = DirectionAxis(anchor.InverseTransformDirection(bone.axis));
            joint.SwingAxis = DirectionAxis(anchor.InverseTransformDirection(bone.normalAxis));
            joint.Anchor = Vector3.Zero;
            joint.ConnectedBody = Newest<RigidBody>(bone.parent.anchor!);
            joint.EnablePreprocessing = false;
            joint.EnableProjection = enebleProjection;
            joint.LowTwistLimit = new SoftJointLimit(bone.minLimit);
            joint.HighTwistLimit = new SoftJointLimit(bone.maxLimit);
            joint.Swing1Limit = new SoftJointLimit(bone.swingLimit);
            joint.Swing2Limit = new SoftJointLimit(0f);
        }
    }

    /// <summary>
    /// Scales the masses so that they add up to totalMass while keeping their proportions. The
    /// table's densities sum to 16, so a total of 20 gives a factor of 1.25 and a pelvis of 3.125.
    /// </summary>
    private void CalculateMass()
    {
        CalculateMassRecurse(rootBone!);
        float massScale = totalMass / rootBone!.summedMass;
        foreach (var bone in bones)
        {
            Newest<RigidBody>(bone.anchor!)!.Mass *= massScale;
        }

        // Summed again because the first pass stored the sums from before scaling.
        CalculateMassRecurse(rootBone);
    }

    /// <summary>
    /// Visits the children first, so summedMass holds the bone's own mass plus that of everything
    /// below it.
    /// </summary>
    private static void CalculateMassRecurse(BoneInfo bone)
    {
        float mass = Newest<RigidBody>(bone.anchor!)!.Mass;
        foreach (var child in bone.children)
        {
            CalculateMassRecurse(child);
            mass += child.summedMass;
        }

        bone.summedMass = mass;
    }

    /// <summary>The axis of the component with the largest magnitude (ties keep the earlier axis) and its value.</summary>
    internal static (int direction, float distance) Direction(Vector3 point)
    {
        int direction = 0;
        if (MathF.Abs(point.Y) > MathF.Abs(point.X))
        {
            direction = 1;
        }

        if (MathF.Abs(point.Z) > MathF.Abs(Get(point, direction)))
        {
            direction = 2;
        }

        return (direction, Get(point, direction));
    }

    /// <summary>The signed unit axis of the dominant component.</summary>
    internal static Vector3 DirectionAxis(Vector3 point)
    {
        var (direction, distance) = Direction(point);
        // A zero vector has no dominant component and yields (-1, 0, 0), because the distance is
        // not above zero.
        return With(Vector3.Zero, direction, distance > 0f ? 1f : -1f);
    }

    internal static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>
    /// Returns a changed copy, as Vector3 is a value type. An axis other than 0 or 1 counts as Z,
    /// as in Get.
    /// </summary>
    internal static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
