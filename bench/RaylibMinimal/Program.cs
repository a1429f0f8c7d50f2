using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace RaylibMinimal;

/// <summary>
/// The least a raylib program does to draw a frame like the game's level 5: 60 lit meshes, 12
/// texts and 20 rounded rectangles, drawn twice the window's size into an offscreen image, averaged
/// down and shown in a 540 x 960 window, as the game's renderer does. Prints the mean time of the
/// drawing (everything but showing the image), to set the game's render time against.
/// <c>dotnet run -c Release --project bench/RaylibMinimal -- [frames] [screenshot.png]</c> under a display (xvfb-run).
/// </summary>
public static unsafe class Program
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        void main() { normal = mat3(matModel) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main() { float d = max(dot(normalize(normal), -lightDir), 0.0); finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * d), 1.0); }
        """;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "raylib minimal");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened (run under xvfb-run -a).");
            return 1;
        }

        Raylib.SetTargetFPS(60); // as the game runs, so the software renderer is not drawing the last frame while this one is sent
        var target = Raylib.LoadRenderTexture(540, 960);
        var hires = Raylib.LoadRenderTexture(1080, 1920);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(hires.Texture, TextureFilter.Bilinear);
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "Quicksand-Bold.ttf"), 96, null, 0);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        int lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
        Raylib.SetShaderValue(shader, lightLoc, Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), ShaderUniformDataType.Vec3);
        // Shapes of the level: bullets (cylinders with a cone tip), the player (spheres), boxes.
        Mesh[] meshes = [Raylib.GenMeshCylinder(0.3f, 1f, 32), Raylib.GenMeshCone(0.3f, 0.4f, 32), Raylib.GenMeshSphere(0.5f, 16, 32), Raylib.GenMeshCube(1f, 1f, 1f)];
        var materials = new Material[meshes.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Shader = shader;
            materials[i].Maps[0].Color = new Color((byte)(80 + (40 * i)), (byte)(200 - (30 * i)), (byte)(120 + (20 * i)), (byte)255);
        }

        var camera = new Camera3D(new Vector3(0f, 14f, -9f), new Vector3(0f, 0f, 3f), Vector3.UnitY, 45f, CameraProjection.Perspective);
        var times = new List<double>(frames);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginTextureMode(hires);
            Raylib.ClearBackground(new Color(160, 214, 166, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < 60; i++)
            {
                float a = (f * 0.01f) + (i * 0.37f);
                var model = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(((i % 6) - 2.5f) * 1.6f, 0.5f, ((i / 6) - 4.5f) * 1.6f);
                Raylib.DrawMesh(meshes[i % meshes.Length], materials[i % materials.Length], Matrix4x4.Transpose(model));
            }

            Raylib.EndMode3D();
            for (int i = 0; i < 20; i++)
            {
                var r = new Rectangle(30 + (i % 4 * 260), 1380 + (i / 4 * 100), 240, 80);
                Raylib.DrawRectangleRounded(r, 0.3f, 8, i % 2 == 0 ? Color.White : new Color(40, 140, 230, 255));
            }

            for (int i = 0; i < 12; i++)
            {
                Raylib.DrawTextEx(font, i % 3 == 0 ? "TAP TO PLAY" : "Lv. " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(60 + (i % 4 * 250), 100 + (i / 4 * 400)), 56, 0f, Color.DarkGray);
            }

            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(target);
            Raylib.DrawTexturePro(hires.Texture, new Rectangle(0, 0, 1080, -1920), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0f, Color.White);
            Raylib.EndTextureMode();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);

            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
            if (f == frames - 1 && args.Length > 1)
            {
                Raylib.TakeScreenshot(args[1]); // to check by eye that the scene is comparable
            }
        }

        var steady = times.Skip(times.Count / 10).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"raylib minimal: {times.Count} frames, draw mean {steady.Average():0.000} ms, p50 {steady[steady.Count / 2]:0.000} ms (first tenth left out)"));
        Raylib.CloseWindow();
        return 0;
    }
}
