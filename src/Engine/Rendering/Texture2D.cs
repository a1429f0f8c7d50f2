namespace Engine.Rendering;

public enum TextureWrap
{
    Repeat = 0,
    Clamp = 1,
}

public enum TextureFilter
{
    Point = 0,
    Bilinear = 1,
}

/// <summary>
/// An image: either a file (PNG) under the content folder, or pixels made in code. Renderers upload
/// it on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : DataAsset
{
    private Color[]? _pixels;
    private Action<Texture2D>? _paint;

    public Texture2D()
    {
    }

    /// <summary>A texture of pixels made in code (row 0 is the bottom row).</summary>
    public Texture2D(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    /// <summary>
    /// A texture of pixels made in code by <paramref name="paint"/> when they are first read (by a
    /// renderer's upload, or a pixel read or write): a run that never draws it never paints it.
    /// </summary>
    public Texture2D(int width, int height, Action<Texture2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        Width = width;
        Height = height;
        _paint = paint;
    }

    /// <summary>A texture read from a file by the renderer; the size is known once it is loaded.</summary>
    public static Texture2D FromFile(string path, int width = 0, int height = 0) => new() { FilePath = path, Width = width, Height = height };

    public int Width { get; set; }

    public int Height { get; set; }

    public string? FilePath { get; set; }

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    public bool HasPixels => _pixels is not null || _paint is not null;

    public Color GetPixel(int x, int y)
    {
        Paint();
        return _pixels is null ? Color.White : _pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];
    }

    public void SetPixel(int x, int y, Color c)
    {
        Paint();
        if (_pixels is null || x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        _pixels[(y * Width) + x] = c;
    }

    public ReadOnlySpan<Color> Pixels
    {
        get
        {
            Paint();
            return _pixels;
        }
    }

    /// <summary>Marks the pixels as changed so renderers upload them again.</summary>
    public void Apply() => Version++;

    private void Paint()
    {
        if (_paint is { } paint)
        {
            // Cleared first: the painter writes pixels through SetPixel.
            _paint = null;
            _pixels = new Color[Width * Height];
            paint(this);
        }
    }
}
