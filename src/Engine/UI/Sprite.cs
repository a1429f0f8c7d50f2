using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A picture cut from a texture: the texture and a rectangle of it in pixels (lower-left origin).</summary>
public sealed class Sprite : DataAsset
{
    public Sprite()
    {
    }

    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture, in texture pixels from its lower-left corner.</summary>
    public Rect Rect { get; set; }

    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>A sprite covering all of a texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), name);

    public static Sprite Create(Texture2D texture, Rect rect, string? name = null)
    {
        var s = new Sprite { Texture = texture, Rect = rect };
        if (name is not null)
        {
            s.Name = name;
        }

        return s;
    }

    /// <summary>Texture coordinates (0..1, lower-left origin); the whole texture while its size is not known.</summary>
    public Rect Uv
    {
        get
        {
            if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0 || Rect.Width <= 0 || Rect.Height <= 0)
            {
                return new Rect(0, 0, 1, 1);
            }

            return new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
        }
    }

    /// <summary>Width over height, 1 when unknown.</summary>
    public float Aspect => Rect.Width > 0 && Rect.Height > 0 ? Rect.Width / Rect.Height : 1f;
}

/// <summary>An ordered set of sprites packed together.</summary>
public sealed class SpriteAtlas : DataAsset
{
    private readonly List<Sprite> _sprites = new();

    public SpriteAtlas()
    {
    }

    public int SpriteCount => _sprites.Count;

    public void Add(Sprite sprite) => _sprites.Add(sprite);

    /// <summary>Every sprite, in the atlas's order (a new array each call).</summary>
    public Sprite[] GetSprites() => _sprites.ToArray();

    /// <summary>Fills <paramref name="results"/> with every sprite in order; returns the count.</summary>
    public int GetSprites(Sprite[] results)
    {
        int n = Math.Min(results.Length, _sprites.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = _sprites[i];
        }

        return n;
    }

    /// <summary>The first sprite with this name, or null.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var s in _sprites)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
