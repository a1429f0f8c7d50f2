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
            var parent = new SceneObject(pool.type.ToString(), Transform);
            poolParents.Add(parent);
        }

        poolDictionary = new Dictionary<string, Queue<SceneObject>>();
        for (int i = 0; i < pools.Count; i++)
        {
            var pool = pools[i];
            string key = pool.type.ToString();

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
                PooledOf(copy)?.OnObjectInstantiate();
            }

            poolDictionary.Add(key, queue);
        }
    }

    public SceneObject? SpawnFromPool(PoolType type, Vector3 position, Transform? parent)
    {
        string key = type.ToString();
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
        item.Name = key + " :" + item.InstanceId;
        return item;
    }

    public void ReturnPool(SceneObject poolable, PoolType type)
    {
        if (!poolable)
        {
            return;
        }

        string key = type.ToString();
        PooledOf(poolable)?.OnObjectReturnToPool();
        poolable.SetActive(false);
        var container = poolParents.Find(p => p && p.Name == key);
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
        int configured = pools.FindIndex(p => p.type.ToString() == key);
        return i < pools.Count && pools[i].type.ToString() == key ? i : configured;
    }

    private static IPooledObject? PooledOf(SceneObject go) => go.GetComponent<IPooledObject>();
}
