namespace Engine.Lifecycle;

/// <summary>
/// An ordered list of behaviours that can be changed while it is being walked: removals leave a hole
/// that is squeezed out after the walk, additions go to the end and are reached in the same walk.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private int _walkDepth;
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = _items.IndexOf(b);
        if (i < 0)
        {
            return;
        }

        if (_walkDepth > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void ForEach(Action<Behaviour> call)
    {
        _walkDepth++;
        try
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if (b is not null && b.Started)
                {
                    World.SafeCall(call, b);
                }
            }
        }
        finally
        {
            _walkDepth--;
            if (_walkDepth == 0 && _holes > 0)
            {
                _items.RemoveAll(x => x is null);
                _holes = 0;
            }
        }
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
