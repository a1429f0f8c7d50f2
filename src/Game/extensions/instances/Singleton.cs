namespace Game.Extensions;

/// <summary>
/// Base of single-instance scene components. The instance is looked up in the loaded scene when
/// the stored one is missing or destroyed; more than one in the scene is a set-up fault: all of
/// them are destroyed and nothing is returned. The stored instance belongs to the running world.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static readonly List<T> Found = new();

    public static T? Instance
    {
        get
        {
            if (GameServices.Registered<T>() is { } stored)
            {
                return stored;
            }

            // Looked up into a list kept for it (emptied after each look): a lookup that finds
            // nothing, asked every frame, allocates nothing.
            var all = Found;
            try
            {
                FindObjectsOfType(all);
                if (all.Count == 0)
                {
                    return null;
                }

                if (all.Count == 1)
                {
                    GameServices.Register(all[0]);
                    return all[0];
                }

                Debug.LogError("You have more than one " + typeof(T).Name + " in the scene. You only need 1, it's a singleton!");
                foreach (var t in all)
                {
                    Destroy(t.SceneObject);
                }

                return null;
            }
            finally
            {
                all.Clear();
            }
        }

        set => GameServices.Register(value);
    }
}
