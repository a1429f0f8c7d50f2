/*
 * Builds a small physics test scene from code: sun, camera, floor and a capsule figure that falls
 * over. Registering hands the scene manager a build callback, which creates the objects when it is
 * invoked. The skeleton is laid out in world coordinates, and each visible limb hangs from the
 * bone at its upper or inner end, so it follows that bone once physics moves it. The ragdoll
 * itself is created later, in the starter component's Start, which needs the whole bone hierarchy
 * in place.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Demo;

using Game.Extensions;

/// <summary>
/// The ragdoll builder at work (`--scene Ragdoll`): a humanoid skeleton with the rig's bone names,
/// drawn as capsules, turned into a ragdoll and given a push so it topples onto the floor. Not part
/// of the game.
/// </summary>
public static class RagdollScene
{
    public const string SceneName = "Ragdoll";
    /// <summary>
    /// One above DemoScene's 100; the two scenes need different indices to be registered side by
    /// side.
    /// </summary>
    public const int BuildIndex = 101;

    /// <summary>
    /// Calling this again does nothing once the name is registered, and the scene is not built
    /// here, only its callback stored.
    /// </summary>
    public static void Register()
    {
        if (!SceneManagerCore.IsRegistered(SceneName))
        {
            SceneManagerCore.Register(SceneName, BuildIndex, Build);
        }
    }

    private static void Build()
    {
        RenderSettings.AmbientLight = new Color(0.6f, 0.63f, 0.7f, 1f);
        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var camGo = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 1.6f, -4.2f);
        // Aim after placing the camera, since the direction depends on where it stands.
        camGo.Transform.LookAt(new Vector3(0f, 0.6f, 0.6f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        // The unit box is scaled to 0.5 high and centred at y = -0.25, so its top lies at y = 0,
        // the level the bone heights are measured from.
        var floor = Mesh(null, "Floor", MeshFactory.Box(1f), new Color(0.6f, 0.86f, 0.68f, 1f), new Vector3(0f, -0.25f, 1f), Quaternion.Identity, new Vector3(8f, 0.5f, 8f));
        floor.AddComponent<BoxCollider>().Size = Vector3.One;

        var character = Humanoid();
        character.AddComponent<RagdollStarter>();
    }

    /// <summary>Bones named as the ragdoll builder's lookup table expects, standing about 1.7 units tall.</summary>
    private static SceneObject Humanoid()
    {
        var root = new SceneObject("Character");
        var hips = Bone("Hips", root, new Vector3(0, 1, 0));
        foreach (var (side, x) in new[] { ("Left", -0.12f), ("Right", 0.12f) })
        {
            var upLeg = Bone(side + "UpLeg", hips, new Vector3(x, 0.95f, 0));
            var leg = Bone(side + "Leg", upLeg, new Vector3(x, 0.52f, 0));
            var foot = Bone(side + "Foot", leg, new Vector3(x, 0.08f, 0.04f));
            Limb(upLeg, leg, 0.09f, new Color(0.25f, 0.35f, 0.7f, 1f));
            Limb(leg, foot, 0.075f, new Color(0.25f, 0.35f, 0.7f, 1f));
        }

        var spine = Bone("Spine", hips, new Vector3(0, 1.15f, 0));
        var spine2 = Bone("Spine2", spine, new Vector3(0, 1.38f, 0));
        var neck = Bone("Neck", spine2, new Vector3(0, 1.52f, 0));
        var head = Bone("Head", neck, new Vector3(0, 1.62f, 0));
        Limb(hips, spine, 0.16f, new Color(1f, 0.55f, 0.24f, 1f));
        // Runs past Spine2 straight to the neck, so one capsule covers the chest and follows Spine
        // alone.
        Limb(spine, neck, 0.17f, new Color(1f, 0.55f, 0.24f, 1f));
        Mesh(head.Transform, "HeadBall", MeshFactory.Sphere(0.5f), new Color(1f, 0.84f, 0.69f, 1f), new Vector3(0f, 0.08f, 0f), Quaternion.Identity, new Vector3(0.24f));
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var shoulder = Bone(side + "Shoulder", spine2, new Vector3(s * 0.06f, 1.46f, 0));
            var arm = Bone(side + "Arm", shoulder, new Vector3(s * 0.18f, 1.46f, 0));
            var fore = Bone(side + "ForeArm", arm, new Vector3(s * 0.44f, 1.46f, 0));
            var hand = Bone(side + "Hand", fore, new Vector3(s * 0.68f, 1.46f, 0));
            Limb(arm, fore, 0.06f, new Color(1f, 0.55f, 0.24f, 1f));
            Limb(fore, hand, 0.05f, new Color(1f, 0.84f, 0.69f, 1f));
        }

        return root;
    }

    /// <summary>
    /// Takes a world position, so parents must be placed before their children: LeftLeg at y 0.52
    /// under LeftUpLeg at 0.95 ends up 0.43 below it. Bones are given no rotation of their own.
    /// </summary>
    private static SceneObject Bone(string name, SceneObject parent, Vector3 worldPosition)
    {
        var o = new SceneObject("mixamorig:" + name, parent.Transform);
        o.Transform.Position = worldPosition;
        return o;
    }

    /// <summary>A capsule from one bone to the next, parented to the first so it moves with its body.</summary>
    private static void Limb(SceneObject from, SceneObject to, float radius, Color color)
    {
        var a = from.Transform.Position;
        var b = to.Transform.Position;
        float length = Vector3.Distance(a, b);
        // Undoes the bone's own rotation, because the result is applied as a local one. The two
        // bones must not coincide, or normalizing gives NaN.
        var rotation = Quaternion.Inverse(from.Transform.Rotation) * RotationFromUp(Vector3.Normalize(b - a));
        var local = from.Transform.InverseTransformPoint((a + b) / 2f);
        // A capsule can't be shorter than its two round ends: hips to spine is 0.15 apart with
        // radius 0.16, so the length becomes 0.32.
        Mesh(from.Transform, "Limb", MeshFactory.Capsule(radius, MathF.Max(length, 2f * radius), 12, 4), color, local, rotation, Vector3.One);
    }

    /// <summary>
    /// Shortest turn from +Y, the capsule's long axis, to a unit direction. For the left arm, (-1,
    /// 0, 0), the cross product is +Z and the dot 0, giving 90 degrees about Z.
    /// </summary>
    private static Quaternion RotationFromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // Rounding can push the dot just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        if (axis.LengthSquared() < 1e-8f)
        {
            // Parallel directions leave no cross product to use as an axis. A thigh pointing
            // straight down has dot -1 and takes a half turn about X.
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>
    /// With a null parent the local values act as world ones, as for the floor.
    /// </summary>
    private static SceneObject Mesh(Transform? parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation, Vector3 scale)
    {
        var go = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.StandardShader) { Color = color };
        return go;
    }
}

/// <summary>Builds the ragdoll when the character first runs, then pushes it over.</summary>
public sealed class RagdollStarter : Behaviour
{
    /// <summary>
    /// Order matters: the ragdoll must exist before it can be pushed. The push points along +Z,
    /// away from the camera.
    /// </summary>
    protected override void Start()
    {
        var helper = SceneObject.AddComponent<RagdollHelper>();
        helper.CreateRagdoll(20f, 0f, 4f, enebleProjection: true, flipForward: false);
        helper.ForceRagdoll(new Vector3(0f, 0f, 4f), ForceMode.VelocityChange);
    }
}
