using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;

namespace Desktop.Demo;

/// <summary>A scene that shows what the engine can draw, play and lay out, until the game has scenes of its own.</summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public static void Register()
    {
        if (!SceneManagerCore.IsRegistered(SceneName))
        {
            SceneManagerCore.Register(SceneName, 0, Build);
        }
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.56f, 0.80f, 0.96f, 1f);
        cameraObject.Transform.Position = new System.Numerics.Vector3(0, 3, -8);
        cameraObject.AddComponent<AudioListener>();

        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        speaker.PlayOnAwake = false;
        speaker.Clip = AudioClipFactory.Coin;
    }
}
