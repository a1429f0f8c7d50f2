namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: its materials, shadow casting and per-material property
/// blocks. <see cref="SharedMaterial"/> is the asset as given; reading <see cref="Material"/> copies it
/// once for this renderer so changes stay local.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();
    private readonly Dictionary<int, MaterialPropertyBlock> _blocks = new();

    // Which slots already hold this renderer's own copy; a template copy starts sharing again.
    [NonSerialized]
    private bool[]? _instanced;

    /// <summary>Casts a blob shadow on the ground.</summary>
    public bool ShadowCasting { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Draw order within a queue for transparent renderers at the same distance (higher later).</summary>
    public int SortingOrder { get; set; }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            _instanced = null;
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
            }

            _materials[0] = value;
            if (_instanced is { Length: > 0 })
            {
                _instanced[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first access).</summary>
    public Material? Material
    {
        get => InstanceAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials; assigning replaces them.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
            {
                InstanceAt(i);
            }

            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    public int MaterialCount => _materials.Length;

    /// <summary>The material in a slot without copying it (for drawing).</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    private Material? InstanceAt(int index)
    {
        if ((uint)index >= (uint)_materials.Length || _materials[index] is not { } shared)
        {
            return null;
        }

        if (_instanced is null || _instanced.Length != _materials.Length)
        {
            var grown = new bool[_materials.Length];
            if (_instanced is not null)
            {
                Array.Copy(_instanced, grown, Math.Min(_instanced.Length, grown.Length));
            }

            _instanced = grown;
        }

        if (!_instanced[index])
        {
            var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
            _materials[index] = copy;
            _instanced[index] = true;
        }

        return _materials[index];
    }

    /// <summary>True when any material slot (or all of them) has a non-empty block.</summary>
    public bool HasPropertyBlock
    {
        get
        {
            foreach (var b in _blocks.Values)
            {
                if (!b.IsEmpty)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Fills <paramref name="block"/> with the block for every material.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => GetPropertyBlock(block, -1);

    /// <summary>Fills <paramref name="block"/> with the block of one material slot (-1: the block for all).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block, int materialIndex)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (_blocks.TryGetValue(materialIndex, out var stored))
        {
            block.CopyFrom(stored);
        }
        else
        {
            block.Clear();
        }
    }

    /// <summary>Stores a copy of the block for every material; null or empty removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => SetPropertyBlock(block, -1);

    /// <summary>Stores a copy of the block for one material slot; null or empty removes it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int materialIndex)
    {
        if (block is null || block.IsEmpty)
        {
            _blocks.Remove(materialIndex);
            return;
        }

        if (!_blocks.TryGetValue(materialIndex, out var stored))
        {
            stored = new MaterialPropertyBlock();
            _blocks[materialIndex] = stored;
        }

        stored.CopyFrom(block);
    }

    /// <summary>The block that applies to a slot when drawing: its own, else the one for all, else null.</summary>
    public MaterialPropertyBlock? BlockFor(int materialIndex)
        => _blocks.TryGetValue(materialIndex, out var b) ? b : _blocks.TryGetValue(-1, out var all) ? all : null;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the renderer takes part in drawing now (enabled, active, on a visible layer).</summary>
    public bool IsVisibleTo(Camera camera) => IsActiveAndEnabled && Layers.Contains(camera.CullingMask, SceneObject.Layer);

    internal override void EngineSetLive(bool live)
    {
        var reg = World.Current.GetSystem<RenderRegistry>();
        if (live)
        {
            reg.Add(this);
        }
        else
        {
            reg.Remove(this);
        }
    }

    internal override void EngineDestroy() => World.Current.TryGetSystem<RenderRegistry>()?.Remove(this);
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with one material per slot.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized]
    private MeshFilter? _filter;

    public MeshFilter? Filter
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = GetComponent<MeshFilter>();
            }

            return _filter;
        }
    }

    public Mesh? Mesh => Filter?.SharedMesh;

    public override Bounds Bounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
