/*
 * Builds a small humanoid from named bones, has RagdollHelper turn it into bodies, joints and
 * colliders, and inspects the result. Adding the component already looks up the bones and fills
 * its public fields; CreateRagdoll then works from those fields. Tests that tamper with a bone
 * must therefore do so between the two calls. Failures are reported through infoBoxMessage or the
 * debug log, not by exceptions.
 */
namespace Game.Tests.Extensions;

using Game.Extensions;

public class RagdollHelperTests : ExtensionsFixture
{
    /// <summary>
    /// The bones that must receive a body. Feet, hands, shoulders, neck and Spine2 are in the rig
    /// but not in this list, and must stay without one.
    /// </summary>
    private static readonly string[] BodyBones =
    {
        "Hips", "LeftUpLeg", "RightUpLeg", "LeftLeg", "RightLeg", "Spine", "LeftArm", "RightArm", "LeftForeArm", "RightForeArm", "Head",
    };

    /// <summary>A T-posed humanoid facing +Z with the rig's bone names and hierarchy.</summary>
    private static SceneObject Humanoid(bool withHips = true)
    {
        var root = new SceneObject("Character");
        // Without hips only this one name changes; the children keep their names and places, so
        // the test isolates a single bone that cannot be found.
        var hips = Bone(withHips ? "Hips" : "Pelvis", root, new Vector3(0, 1, 0));
        // The left side lies at negative X, the right side mirrors it.
        foreach (var (side, x) in new[] { ("Left", -0.1f), ("Right", 0.1f) })
        {
            var upLeg = Bone(side + "UpLeg", hips, new Vector3(x, 0.95f, 0));
            var leg = Bone(side + "Leg", upLeg, new Vector3(x, 0.5f, 0));
            Bone(side + "Foot", leg, new Vector3(x, 0.08f, 0.02f));
        }

        var spine = Bone("Spine", hips, new Vector3(0, 1.15f, 0));
        var spine2 = Bone("Spine2", spine, new Vector3(0, 1.35f, 0));
        var neck = Bone("Neck", spine2, new Vector3(0, 1.5f, 0));
        Bone("Head", neck, new Vector3(0, 1.6f, 0));
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", spine2, new Vector3(s * 0.05f, 1.45f, 0));
            // The upper arms sit at x = -0.15 and 0.15, and this spacing of 0.3 is the number used
            // in the head radius check.
            var arm = Bone(side + "Arm", shoulder, new Vector3(s * 0.15f, 1.45f, 0));
            var fore = Bone(side + "ForeArm", arm, new Vector3(s * 0.42f, 1.45f, 0));
            Bone(side + "Hand", fore, new Vector3(s * 0.68f, 1.45f, 0));
        }

        return root;
    }

    private static SceneObject Bone(string name, SceneObject parent, Vector3 position)
    {
        var o = new SceneObject("mixamorig:" + name, parent.Transform);
        // The position is set after parenting and in world space, so the numbers in Humanoid are
        // places in the world and not offsets from the parent bone.
        o.Transform.Position = position;
        return o;
    }

    /// <summary>
    /// Adds the helper, which finds the bones, and builds at once with a total mass of 20. The rig
    /// must be complete before this call.
    /// </summary>
    private static RagdollHelper Build(SceneObject root, bool projection = true)
    {
        var helper = root.AddComponent<RagdollHelper>();
        helper.CreateRagdoll(20f, 0f, 4f, projection, false);
        return helper;
    }

    [Fact]
    public void BuildsElevenBodiesTenJointsAndTheTotalMass()
    {
        var root = Humanoid();
        var helper = Build(root);
        Host.Step();

        var bodies = root.GetComponentsInChildren<RigidBody>(true);
        Assert.Equal(11, bodies.Count);
        // Both sides are sorted, so the order in which the hierarchy is walked does not matter.
        Assert.Equal(BodyBones.Select(b => "mixamorig:" + b).OrderBy(n => n), bodies.Select(b => b.Name).OrderBy(n => n));
        // Eleven bodies in one tree need ten joints, since the root body has no parent to connect
        // to.
        Assert.Equal(10, root.GetComponentsInChildren<CharacterJoint>(true).Count);
        Assert.Equal(20f, bodies.Sum(b => b.Mass), 3);
        // The root's summed mass covers itself and the bones below it, so it must equal the total
        // asked for.
        Assert.Equal(20f, helper.rootBone!.summedMass, 3);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.False(helper.HasMessage());
        // The foot shapes the lower leg's length but is not a ragdoll part itself.
        Assert.Null(root.Transform.FindDeepChild("mixamorig:LeftFoot")!.SceneObject.GetComponent<RigidBody>());
    }

    [Fact]
    public void JointsConnectToTheParentBoneWithTheTableLimits()
    {
        var root = Humanoid();
        Build(root, projection: false);
        var knee = root.Transform.FindDeepChild("mixamorig:LeftLeg")!.SceneObject.GetComponent<CharacterJoint>()!;
        // Despite its name, this variable holds the body of LeftUpLeg, the parent bone of the
        // knee, and not that of the pelvis.
        var hipsBody = root.Transform.FindDeepChild("mixamorig:LeftUpLeg")!.SceneObject.GetComponent<RigidBody>();
        Assert.Same(hipsBody, knee.ConnectedBody);
        // The knee bends one way only, from -80 to 0 degrees, about the X axis that runs across
        // the body.
        Assert.Equal(-80f, knee.LowTwistLimit.Limit);
        Assert.Equal(0f, knee.HighTwistLimit.Limit);
        Assert.False(knee.EnableProjection);
        Assert.False(knee.EnablePreprocessing);
        Assert.Equal(Vector3.UnitX, knee.Axis);
        var elbow = root.Transform.FindDeepChild("mixamorig:RightForeArm")!.SceneObject.GetComponent<CharacterJoint>()!;
        // In the T-pose the arm lies along X, so the elbow's axis is Z, at right angles to the
        // bone, where the knee uses X.
        Assert.Equal(Vector3.UnitZ, elbow.Axis);
        Assert.Equal(Vector3.UnitY, elbow.SwingAxis);
        Assert.Equal(-90f, elbow.LowTwistLimit.Limit);
    }

    [Fact]
    public void CollidersFollowTheBones()
    {
        var root = Humanoid();
        Build(root);
        var upLeg = root.Transform.FindDeepChild("mixamorig:LeftUpLeg")!.SceneObject.GetComponent<CapsuleCollider>()!;
        Assert.Equal(1, upLeg.Direction);
        // The thigh runs from y = 0.95 down to the knee at 0.5, which gives a length of 0.45. The
        // radius is 0.3 of that, and the centre sits half the length below the bone, at -0.225.
        Assert.Equal(0.45f, upLeg.Height, 4);
        Assert.Equal(0.45f * 0.3f, upLeg.Radius, 4);
        Assert.Equal(-0.225f, upLeg.Center.Y, 4);
        var head = root.Transform.FindDeepChild("mixamorig:Head")!.SceneObject.GetComponent<SphereCollider>()!;
        // A quarter of the 0.3 between the two upper arms, which is 0.075.
        Assert.Equal(0.3f / 4f, head.Radius, 4);
        Assert.True(head.Center.Y > 0f); // away from the pelvis below
        // Hips and spine get boxes, unlike the capsule on the thigh and the sphere on the head.
        Assert.NotNull(root.Transform.FindDeepChild("mixamorig:Hips")!.SceneObject.GetComponent<BoxCollider>());
        Assert.NotNull(root.Transform.FindDeepChild("mixamorig:Spine")!.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void StatusSwitchesBodiesAndColliders()
    {
        var root = Humanoid();
        var helper = Build(root);
        // Switching off makes the bodies kinematic and disables their colliders; switching on
        // makes them dynamic again.
        helper.UpdateRagdollStatus(false);
        var bodies = root.GetComponentsInChildren<RigidBody>(true);
        // Counting to 11 also proves that the bodies were found; Assert.All alone would pass on an
        // empty list.
        Assert.Equal(11, bodies.Count(b => b.IsKinematic));
        Assert.All(bodies, b => Assert.False(b.SceneObject.GetComponent<Collider>()!.Enabled));
        helper.UpdateRagdollStatus(true);
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
    }

    [Fact]
    public void ARebuildInTheSameFrameLeavesOneSetOfLiveParts()
    {
        var root = Humanoid();
        var helper = Build(root);
        // The second build follows without a step in between, so the first set is replaced within
        // one frame. The different mass tells the builds apart: a leftover set would add its own
        // 20 to the 30.
        helper.CreateRagdoll(30f, 0f, 4f, true, false);
        Host.Step();
        var bodies = root.GetComponentsInChildren<RigidBody>(true);
        Assert.Equal(11, bodies.Count);
        Assert.Equal(30f, bodies.Sum(b => b.Mass), 3);
        // An engine object converts to false once destroyed, so this fails for a joint still tied
        // to a body of the first build.
        Assert.All(root.GetComponentsInChildren<CharacterJoint>(true), j => Assert.True(j.ConnectedBody));
    }

    [Fact]
    public void MissingRigWarnsAndALaterBuildReportsTheFirstUnassignedBone()
    {
        var root = Humanoid(withHips: false);
        var helper = root.AddComponent<RagdollHelper>();
        // The warning must be there before CreateRagdoll is called, because the lookup happens
        // when the component is added.
        Assert.Contains(Debug.Recent, l => l.Level == LogLevel.Warning && l.Message == "<color=yellow>Mixamo Rig Not Found</color>");
        helper.CreateRagdoll(20f, 0f, 4f, true, false);
        // The build stops at the first empty bone field, the pelvis, and adds no bodies. The
        // message includes its line break.
        Assert.Equal("Pelvis has not been assigned yet.\n", helper.infoBoxMessage);
        Assert.Empty(root.GetComponentsInChildren<RigidBody>(true));
    }

    [Fact]
    public void TwoBonesOnOneTransformAreRefused()
    {
        var root = Humanoid();
        var helper = root.AddComponent<RagdollHelper>();
        // Overwrites a field that the lookup has already filled; the build must use this value and
        // not search again.
        helper.rightKnee = helper.leftKnee;
        helper.CreateRagdoll(20f, 0f, 4f, true, false);
        Assert.Equal("Right Knee and Left Knee may not be assigned to the same bone.", helper.infoBoxMessage);
        // The duplicate is found before any joint is created, so the refused build leaves none
        // behind.
        Assert.Empty(root.GetComponentsInChildren<CharacterJoint>(true));
    }

    [Fact]
    public void DeleteRagdollRemovesEverythingOrReportsWhenThereAreNoJoints()
    {
        var root = Humanoid();
        var helper = root.AddComponent<RagdollHelper>();
        // Nothing has been built yet, so there are no joints and the call reports an error. The
        // same helper must still be able to build and delete afterwards.
        helper.DeleteRagdoll();
        Assert.Contains(Debug.Recent, l => l.Level == LogLevel.Error && l.Message == "<color=red>Joints not found</color>");
        helper.CreateRagdoll(20f, 0f, 4f, true, false);
        helper.DeleteRagdoll();
        Assert.Empty(root.GetComponentsInChildren<CharacterJoint>(true));
        // No step runs after the deletion, so destroyed bodies and colliders may still be listed.
        // The test therefore asks that none is alive, while the joints must already be gone from
        // the list.
        Assert.DoesNotContain(root.GetComponentsInChildren<RigidBody>(true), b => b);
        Assert.DoesNotContain(root.GetComponentsInChildren<Collider>(true), c => c);
    }

    [Fact]
    public void ForceGoesToTheMiddleSpine()
    {
        var root = Humanoid();
        var helper = Build(root);
        // The helper's own fields give the bones, so the test follows whichever transform the
        // lookup chose as middle spine.
        var spine = helper.middleSpine!.SceneObject.GetComponent<RigidBody>()!;
        var arm = helper.leftArm!.SceneObject.GetComponent<RigidBody>()!;
        helper.ForceRagdoll(new Vector3(0, 0, 50f), ForceMode.VelocityChange);
        // One physics step: the push reaches the spine first; the joints share it out over later steps.
        Host.Step(0.02f);
        // Only the order of the two speeds is checked, since the arm may already have picked up
        // some motion through its joint.
        Assert.True(spine.Velocity.Z > arm.Velocity.Z, $"spine {spine.Velocity} arm {arm.Velocity}");
    }
}
