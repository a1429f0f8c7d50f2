using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Desktop.Demo;

/// <summary>
/// The 3D half of the demo: a camera, a sun, a ground and every generated shape, lit and turning,
/// a spinning gear ring with sparks rising out of it, a line and a 3D title. The shapes sit in
/// the upper two thirds of a portrait screen; the user interface takes the lower third.
/// </summary>
public static class DemoWorld
{
    private static readonly Color Sky = new(0.58f, 0.80f, 0.97f, 1f);

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 60f;
        // Far enough back that the shapes fill the upper two thirds and leave the lower third to the panel.
        cameraObject.Transform.Position = new Vector3(0f, 3.6f, -12.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.4f, 0f));
        cameraObject.AddComponent<Engine.Audio.AudioListener>();

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = MathUtil.Euler(new Vector3(50f, -30f, 0f));

        Shape("Ground", MeshFactory.Plane(30f, 30f), new Color(0.55f, 0.78f, 0.45f, 1f), new Vector3(0f, -1.3f, 4f), spin: Vector3.Zero);

        // Two rows of shapes, each turning so its shading changes as it goes round.
        Shape("Box", MeshFactory.Box(1f), new Color(0.95f, 0.36f, 0.33f, 1f), new Vector3(-2f, 6.2f, 0f), new Vector3(20f, 40f, 0f));
        Shape("Sphere", MeshFactory.Sphere(0.6f), new Color(0.98f, 0.78f, 0.25f, 1f), new Vector3(0f, 6.2f, 0f), new Vector3(0f, 30f, 0f));
        Shape("Cylinder", MeshFactory.Cylinder(0.45f, 1.2f), new Color(0.33f, 0.62f, 0.95f, 1f), new Vector3(2f, 6.2f, 0f), new Vector3(35f, 0f, 25f));
        Shape("Capsule", MeshFactory.Capsule(0.38f, 1.4f), new Color(0.62f, 0.42f, 0.92f, 1f), new Vector3(-2f, 4.1f, 0f), new Vector3(0f, 0f, 40f));
        Shape("Cone", MeshFactory.Cone(0.55f, 1.2f), new Color(0.98f, 0.55f, 0.2f, 1f), new Vector3(0f, 4.1f, 0f), new Vector3(30f, 20f, 0f));
        Shape("Torus", MeshFactory.Torus(0.5f, 0.18f), new Color(0.25f, 0.8f, 0.7f, 1f), new Vector3(2f, 4.1f, 0f), new Vector3(60f, 0f, 20f));

        // The gear ring, tilted towards the camera and spinning about its own axis like the game's.
        var gear = Shape("Gear Ring", MeshFactory.Gear(1.0f, 1.75f, 18, 0.28f, 0.35f), new Color(0.8f, 0.82f, 0.88f, 1f), new Vector3(0f, 1.4f, 0f), new Vector3(0f, 60f, 0f));
        gear.Transform.Rotation = MathUtil.Euler(new Vector3(-60f, 0f, 0f));
        var gearMaterial = gear.GetComponent<MeshRenderer>()!.SharedMaterial!;
        gearMaterial.SetFloat("_Metallic", 0.25f);
        gearMaterial.SetFloat("_Glossiness", 0.7f);

        Sparks(new Vector3(0f, 1.4f, 0f));
        Zigzag();
        Title();
    }

    private static SceneObject Shape(string name, Mesh mesh, Color color, Vector3 position, Vector3 spin)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material(Material.StandardShader) { Color = color };
        material.SetFloat("_Glossiness", 0.45f);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        if (spin != Vector3.Zero)
        {
            obj.AddComponent<Spinner>().DegreesPerSecond = spin;
        }

        return obj;
    }

    private static void Sparks(Vector3 at)
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathUtil.Euler(new Vector3(-90f, 0f, 0f)); // emit upwards
        var ps = obj.AddComponent<ParticleSystem>();
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSpeed = new MinMax(2f, 3.5f);
        ps.StartSize = new MinMax(0.2f, 0.38f);
        ps.EmissionRate = 60f;
        ps.GravityModifier = 0.4f;
        ps.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Angle = 25f, Radius = 0.6f };
        ps.StartColorChoices = [new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.5f, 0.25f, 1f), Color.White];
        ps.ColorOverLifetime = new Gradient((0f, Color.White), (1f, new Color(1f, 1f, 1f, 0f)));
        ps.SizeOverLifetime = (1f, 0.3f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Renderer.SharedMaterial = new Material(Material.ParticleShader) { Color = Color.White };
    }

    private static void Zigzag()
    {
        var obj = new SceneObject("Line");
        var line = obj.AddComponent<LineRenderer>();
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = new Color(1f, 0.3f, 0.5f, 1f);
        line.EndColor = new Color(0.3f, 0.4f, 1f, 1f);
        var points = new Vector3[32];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(-2.8f + (5.6f * t), 5.15f + (0.22f * MathF.Sin(t * MathF.PI * 4f)), -0.3f);
        }

        line.PositionCount = points.Length;
        line.SetPositions(points);
        line.SharedMaterial = new Material(Material.UnlitShader) { Color = Color.White };
    }

    private static void Title()
    {
        var obj = new SceneObject("Title");
        obj.Transform.Position = new Vector3(0f, 7.6f, 0f);
        var text = obj.AddComponent<TextMesh>();
        text.Text = "GEAR GUN";
        text.FontSize = 60;
        text.CharacterSize = 0.12f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 1f, 1f, 1f);
        text.Bold = true;
    }
}
