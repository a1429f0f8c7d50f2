namespace Engine.Scenes;

/// <summary>Scene loading for game code: by name or build index, replacing the scene at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => World.Current.Scenes.ActiveScene;

    public static void LoadScene(string name) => World.Current.Scenes.LoadScene(name);

    public static void LoadScene(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);

    public static void Register(string name, int buildIndex, Action build) => SceneManagerCore.Register(name, buildIndex, build);
}
