namespace Game.Extensions;

/// <summary>
/// Turns a humanoid with the Mixamo rig naming into a physics ragdoll at run time: finds the bones by name,
/// checks them, adds capsule, box and sphere colliders, rigid bodies and character joints with fixed limits
/// and masses, and switches the bones between animated (kinematic) and physical.
/// </summary>
public partial class RagdollHelper : Behaviour
{
    public Transform? pelvis;
    public Transform? leftHips;
    public Transform? leftKnee;
    public Transform? leftFoot;
    public Transform? rightHips;
    public Transform? rightKnee;
    public Transform? rightFoot;
    public Transform? leftArm;
    public Transform? leftElbow;
    public Transform? rightArm;
    public Transform? rightElbow;
    public Transform? middleSpine;
    public Transform? head;

    public float totalMass = 20f;

    /// <summary>Accepted and stored; the build does not read it.</summary>
    public float strength;

    /// <summary>The head sphere's radius is the distance between the arms divided by this.</summary>
    public float headColliderRadius = 4f;

    public Vector3 right = Vector3.UnitX;
    public Vector3 up = Vector3.UnitY;
    public Vector3 forward = Vector3.UnitZ;
    public Vector3 worldRight = Vector3.UnitX;
    public Vector3 worldUp = Vector3.UnitY;
    public Vector3 worldForward = Vector3.UnitZ;
    public bool enebleProjection = true;
    public bool flipForward;
    public string infoBoxMessage = string.Empty;

    [NonSerialized]
    public List<BoneInfo> bones = new();

    [NonSerialized]
    public BoneInfo? rootBone;

    /// <summary>One bone of the ragdoll and its joint settings.</summary>
    public sealed class BoneInfo
    {
        public string name = string.Empty;
        public Transform? anchor;
        public CharacterJoint? joint;
        public BoneInfo? parent;
        public float minLimit;
        public float maxLimit;
        public float swingLimit;
        public Vector3 axis;
        public Vector3 normalAxis;
        public float radiusScale;
        public Type? colliderType;
        public List<BoneInfo> children = new();
        public float density;
        public float summedMass;
    }

    protected override void Awake() => FindBones();

    /// <summary>Looks the bones up by their rig names under this object; warns and stops when there is no hips bone.</summary>
    public void FindBones()
    {
        pelvis = Transform.FindDeepChild("mixamorig:Hips");
        if (pelvis is null)
        {
            Log.WarningMessage("Mixamo Rig Not Found");
            return;
        }

        leftHips = Bone("LeftUpLeg");
        rightHips = Bone("RightUpLeg");
        leftKnee = Bone("LeftLeg");
        rightKnee = Bone("RightLeg");
        leftFoot = Bone("LeftFoot");
        rightFoot = Bone("RightFoot");
        leftArm = Bone("LeftArm");
        rightArm = Bone("RightArm");
        leftElbow = Bone("LeftForeArm");
        rightElbow = Bone("RightForeArm");
        middleSpine = Bone("Spine");
        head = Bone("Head");
    }

    private Transform? Bone(string name) => Transform.FindDeepChild("mixamorig:" + name);

    /// <summary>Stores the settings and builds the ragdoll; nothing is built when the bones are inconsistent.</summary>
    public void CreateRagdoll(float totalMass, float strength, float headColliderRadius, bool enebleProjection, bool flipForward)
    {
        this.totalMass = totalMass;
        this.strength = strength;
        this.headColliderRadius = headColliderRadius;
        this.enebleProjection = enebleProjection;
        this.flipForward = flipForward;

        CalculateAxes();
        if (!CheckConsistency())
        {
            return;
        }

        Cleanup();
        BuildCapsules();
        AddBreastColliders();
        AddHeadCollider();
        BuildBodies();
        BuildJoints();
        CalculateMass();
        UpdateRagdollStatus(true);
    }

    /// <summary>Physical (true) or animated (false) for every bone with a body; colliders follow.</summary>
    public void UpdateRagdollStatus(bool isActive)
    {
        foreach (var t in new[] { pelvis, leftHips, rightHips, leftKnee, rightKnee, leftArm, rightArm, leftElbow, rightElbow, middleSpine, head })
        {
            if (t is null)
            {
                continue;
            }

            if (Newest<RigidBody>(t) is { } rb)
            {
                rb.IsKinematic = !isActive;
            }

            if (Newest<Collider>(t) is { } col)
            {
                col.Enabled = isActive;
            }
        }
    }

    public void ForceRagdoll(Vector3 force) => ForceRagdoll(force, ForceMode.Force);

    public void ForceRagdoll(Vector3 force, ForceMode forceMode)
    {
        if (middleSpine is not null && Newest<RigidBody>(middleSpine) is { } rb)
        {
            rb.AddForce(force, forceMode);
        }
    }

    public bool HasMessage() => !string.IsNullOrEmpty(infoBoxMessage);

    /// <summary>Destroys at once every joint, then every body, then every collider under this object (its own excluded).</summary>
    public void DeleteRagdoll()
    {
        var joints = Below<CharacterJoint>();
        if (joints.Count == 0)
        {
            Log.ErrorMessage("Joints not found");
            return;
        }

        joints.ForEach(EngineObject.DestroyImmediate);
        Below<RigidBody>().ForEach(EngineObject.DestroyImmediate);
        Below<Collider>().ForEach(EngineObject.DestroyImmediate);
    }

    private List<T> Below<T>() where T : Component
        => SceneObject.GetComponentsInChildren<T>(true).Where(c => c.SceneObject != SceneObject).ToList();

    // Old parts are destroyed at the end of the frame, so a rebuild in the same frame must use the parts it just added.
    private static T? Newest<T>(Transform t) where T : Component => t.SceneObject.GetComponents<T>().LastOrDefault(c => c);
}
