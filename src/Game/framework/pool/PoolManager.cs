namespace Game.Framework;

using Game.Core;
using Game.Extensions;

/// <summary>
/// Keeps ready-made, inactive copies of templates per <see cref="PoolType"/>, hands them out and
/// takes them back, so objects that come and go often are not made and destroyed each time. Other
/// components reach it only through the hub slots <see cref="ActionManager.GetItemFromPool"/> and
/// <see cref="ActionManager.ReturnItemToPool"/>. An empty pool grows by one copy; it never shrinks.
/// </summary>
public sealed class PoolManager : Behaviour
{
    [NonSerialized]
    public Dictionary<string, Queue<SceneObject>> poolDictionary = new();

    [NonSerialized]
    public List<SceneObject> poolParents = new();

    public List<Pool> pools = new();

    // Each pool type's key and each copy's name when handed out, made once (with the copy), so that
    // handing out and taking back allocate nothing.
    [NonSerialized]
    private readonly Dictionary<PoolType, string> keys = new();

    [NonSerialized]
    private readonly Dictionary<SceneObject, string> handedOutNames = new(ReferenceEqualityComparer.Instance);

    protected override void Awake()
    {
        Init();
        ActionManager.GetItemFromPool += SpawnFromPool;
        ActionManager.ReturnItemToPool += ReturnPool;
    }

    private void Init()
    {
        foreach (var pool in pools)
        {
            var parent = new SceneObject(KeyOf(pool.type), Transform);
            poolParents.Add(parent);
        }

        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            string key = KeyOf(pool.type);

            // A second pool of a type cannot have a queue of its own; it is reported and left out.
            if (poolDictionary.ContainsKey(key))
            {
                Debug.LogError("Pool " + key + " is configured twice; the second one is left out.");
                continue;
            }

            var queue = new Queue<SceneObject>();
            for (int n = 0; n < pool.size; n++)
            {
                var copy = Instantiate(pool.prefab, poolParents[i].Transform);
                copy.SetActive(false);
                queue.Enqueue(copy);
                NameWhenHandedOut(copy, key);
                PooledOf(copy)?.OnObjectInstantiate();
            }

            poolDictionary.Add(key, queue);
        }
    }

    public SceneObject? SpawnFromPool(PoolType type, Vector3 position, Transform? parent)
    {
        string key = KeyOf(type);
        if (!poolDictionary.TryGetValue(key, out var queue))
        {
            Debug.LogError("Pool with tag " + key + "doesnt exist");
            return null;
        }

        // A copy destroyed while idle (its container went away) is dropped rather than handed out.
        while (queue.Count > 0 && !queue.Peek())
        {
            queue.Dequeue();
        }

        SceneObject item;
        if (queue.Count == 0)
        {
            var pool = pools[IndexOfKey(key)];
            pool.size++;
            item = Instantiate(pool.prefab);
            NameWhenHandedOut(item, key);
            PooledOf(item)?.OnObjectInstantiate();
        }
        else
        {
            item = queue.Dequeue();
        }

        item.SetActive(true);
        item.Transform.Position = position;
        item.Transform.SetParent(parent, true);
        PooledOf(item)?.OnObjectGetFromPool();
        item.Name = handedOutNames.TryGetValue(item, out var name) ? name : NameWhenHandedOut(item, key);
        return item;
    }

    public void ReturnPool(SceneObject poolable, PoolType type)
    {
        if (!poolable)
        {
            return;
        }

        string key = KeyOf(type);
        PooledOf(poolable)?.OnObjectReturnToPool();
        poolable.SetActive(false);
        var container = ContainerNamed(key);
        poolable.Transform.SetParent(container ? container!.Transform : null, true);

        if (!poolDictionary.TryGetValue(key, out var queue))
        {
            Debug.LogError("Pool with tag " + key + "doesnt exist; " + poolable.Name + " is left inactive outside every pool.");
            return;
        }

        if (queue.Contains(poolable))
        {
            Log.ErrorMessage("Pool Contains :" + poolable.Name, Colors.red, Style.Normal, true);
            return;
        }

        queue.Enqueue(poolable);
    }

    // The pool index is the key's place among the map's keys, which is the order pools were added in.
    private int IndexOfKey(string key)
    {
        int i = 0;
        foreach (string k in poolDictionary.Keys)
        {
            if (k == key)
            {
                break;
            }

            i++;
        }

        // With a left-out duplicate the map's order skips a pool; find the configured one by type.
        if (i < pools.Count && KeyOf(pools[i].type) == key)
        {
            return i;
        }

        for (int c = 0; c < pools.Count; c++)
        {
            if (KeyOf(pools[c].type) == key)
            {
                return c;
            }
        }

        return -1;
    }

    private SceneObject? ContainerNamed(string key)
    {
        foreach (var p in poolParents)
        {
            if (p && p.Name == key)
            {
                return p;
            }
        }

        return null;
    }

    // The type's name: the pool's key.
    private string KeyOf(PoolType type)
    {
        if (!keys.TryGetValue(type, out var key))
        {
            key = type.ToString();
            keys[type] = key;
        }

        return key;
    }

    // The pool's key, " :" and the copy's instance number.
    private string NameWhenHandedOut(SceneObject copy, string key)
    {
        string name = key + " :" + copy.InstanceId;
        handedOutNames[copy] = name;
        return name;
    }

    private static IPooledObject? PooledOf(SceneObject go) => go.GetComponent<IPooledObject>();
}
