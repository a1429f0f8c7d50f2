using Engine.Json;

namespace Game.Content;

/// <summary>One level's design: its title, the boss health factor and its bullet groups.</summary>
[Serializable]
public sealed class LevelDesign
{
    public string title = string.Empty;
    public float bossHealthMultiplier = 1f;
    public BulletGroup[] groups = Array.Empty<BulletGroup>();

    /// <summary>The designs shipped with the game, in level order.</summary>
    public static List<LevelDesign> LoadShipped()
    {
        var list = new List<LevelDesign>();
        var asm = typeof(LevelDesign).Assembly;
        for (int n = 1; ; n++)
        {
            using var stream = asm.GetManifestResourceStream($"levels/level{n}.json");
            if (stream is null)
            {
                break;
            }

            using var reader = new StreamReader(stream);
            list.Add(JsonUtility.FromJson<LevelDesign>(reader.ReadToEnd()));
        }

        return list;
    }
}
