using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader name with named properties: colours, floats, integers and textures (each texture with a
/// scale and an offset), shader keywords and a render queue. The built-in shaders know "_Color",
/// "_EmissionColor", "_Glossiness", "_Metallic", "_Cutoff", "_SrcBlend", "_DstBlend", "_ZWrite",
/// "_MainTex" and "_EmissionMap"; blend factors use the engine numbering (0 zero, 1 one, 5 source
/// alpha, 10 one minus source alpha, ...).
/// </summary>
public sealed class Material : DataAsset
{
    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit/Color";
    public const string ParticleShader = "Particles/Unlit";

    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly Dictionary<string, Vector4> _textureST = new();
    private readonly List<string> _keywords = new();
    private string _shader = StandardShader;

    public Material()
        : this(StandardShader)
    {
    }

    public Material(string shader)
    {
        Shader = shader;
        Name = "New Material";
    }

    /// <summary>A copy of another material (its properties, keywords and queue).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyPropertiesFrom(source);
        Name = source.Name;
    }

    /// <summary>The shader name; setting it fills in that shader's defaults for properties not set yet.</summary>
    public string Shader
    {
        get => _shader;
        set
        {
            _shader = string.IsNullOrEmpty(value) ? StandardShader : value;
            ApplyShaderDefaults();
        }
    }

    /// <summary>Whether the shader lights the surface (the standard shader) or shows its colour as is.</summary>
    public bool IsLit => !_shader.StartsWith("Unlit", StringComparison.Ordinal) && !_shader.StartsWith("Particles", StringComparison.Ordinal)
        && !_shader.StartsWith("Sprites", StringComparison.Ordinal) && !_shader.StartsWith("UI", StringComparison.Ordinal);

    /// <summary>-1 uses the shader's own queue (see <see cref="EffectiveRenderQueue"/>).</summary>
    public int RenderQueue { get; set; } = -1;

    public int ShaderDefaultQueue => _shader.StartsWith("Particles", StringComparison.Ordinal) || _shader.StartsWith("Sprites", StringComparison.Ordinal) || _shader.StartsWith("UI", StringComparison.Ordinal) || _shader.Contains("Transparent", StringComparison.Ordinal)
        ? TransparentQueue
        : GeometryQueue;

    public int EffectiveRenderQueue => RenderQueue >= 0 ? RenderQueue : ShaderDefaultQueue;

    /// <summary>Drawn after the opaque queues, back to front.</summary>
    public bool IsTransparent => EffectiveRenderQueue > 2500;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public IReadOnlyList<string> ShaderKeywords => _keywords;

    private void ApplyShaderDefaults()
    {
        bool particles = ShaderDefaultQueue == TransparentQueue;
        _colors.TryAdd("_Color", Color.White);
        _colors.TryAdd("_EmissionColor", Color.Black);
        _floats.TryAdd("_Glossiness", 0.5f);
        _floats.TryAdd("_Metallic", 0f);
        _floats.TryAdd("_Cutoff", 0.5f);
        _ints.TryAdd("_SrcBlend", particles ? 5 : 1);
        _ints.TryAdd("_DstBlend", particles ? 10 : 0);
        _ints.TryAdd("_ZWrite", particles ? 0 : 1);
        _textures.TryAdd("_MainTex", null);
        _textures.TryAdd("_EmissionMap", null);
        Version++;
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _ints.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour, or clear black when the material has no such colour.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        // Integer properties are floats to the shader; keep one value per name.
        if (_ints.ContainsKey(name))
        {
            _ints[name] = (int)MathF.Round(value);
        }
        else
        {
            _floats[name] = value;
        }

        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : _ints.TryGetValue(name, out var i) ? i : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetInt(string name, int value)
    {
        if (_floats.ContainsKey(name))
        {
            _floats[name] = value;
        }
        else
        {
            _ints[name] = value;
        }

        Version++;
    }

    public int GetInt(string name) => _ints.TryGetValue(name, out var i) ? i : _floats.TryGetValue(name, out var f) ? (int)f : 0;

    public void SetInteger(string name, int value) => SetInt(name, value);

    public int GetInteger(string name) => GetInt(name);

    public bool HasInt(string name) => _ints.ContainsKey(name);

    public void SetTexture(string name, Texture2D? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureST(name);
        _textureST[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
        Version++;
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = TextureST(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureST(name);
        _textureST[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
        Version++;
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = TextureST(name);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Scale (x, y) and offset (z, w) of a texture property.</summary>
    public Vector4 TextureST(string name) => _textureST.TryGetValue(name, out var st) ? st : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string keyword)
    {
        if (!_keywords.Contains(keyword))
        {
            _keywords.Add(keyword);
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Takes every property, keyword, the queue and the shader of another material.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Replace(_colors, source._colors);
        Replace(_floats, source._floats);
        Replace(_ints, source._ints);
        Replace(_textures, source._textures);
        Replace(_textureST, source._textureST);
        _keywords.Clear();
        _keywords.AddRange(source._keywords);
        RenderQueue = source.RenderQueue;
        Version++;
    }

    private static void Replace<TV>(Dictionary<string, TV> to, Dictionary<string, TV> from)
    {
        to.Clear();
        foreach (var kv in from)
        {
            to[kv.Key] = kv.Value;
        }
    }

    /// <summary>Linear blend of the colours and floats of two materials (textures and keywords stay).</summary>
    public void Lerp(Material start, Material end, float t)
    {
        foreach (var kv in start._colors)
        {
            SetColor(kv.Key, Color.Lerp(kv.Value, end.GetColor(kv.Key), t));
        }

        foreach (var kv in start._floats)
        {
            SetFloat(kv.Key, kv.Value + ((end.GetFloat(kv.Key) - kv.Value) * MathUtil.Clamp01(t)));
        }
    }
}
