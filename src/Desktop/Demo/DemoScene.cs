using Engine;
using Engine.Audio;
using Engine.Scenes;

namespace Desktop.Demo;

/// <summary>A scene that shows what the engine can draw, play and lay out, until the game has scenes of its own.</summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Far from the game's own build indices, so registering the demo never replaces one of them.</summary>
    public const int BuildIndex = 100;

    public static void Register()
    {
        if (!SceneManagerCore.IsRegistered(SceneName))
        {
            SceneManagerCore.Register(SceneName, BuildIndex, Build);
        }
    }

    private static void Build()
    {
        DemoWorld.Build();

        var speaker = new SceneObject("Speaker");
        var source = speaker.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var board = speaker.AddComponent<SoundBoard>();
        board.source = source;

        DemoPanel.Build(board);
    }
}
