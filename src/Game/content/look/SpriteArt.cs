namespace Game.Content;

/// <summary>
/// The settings screens' pictures, painted in code from signed distance shapes so that no image
/// files ship: row icons (white, tinted by their image), the switch backgrounds and handle, and the
/// simple panel's ON/OFF buttons. Shapes are drawn in a 100 x 100 design box, y up; each picture is
/// made once per process.
/// </summary>
public static class SpriteArt
{
    private delegate float Shape(Vector2 p);

    private static readonly Dictionary<string, Sprite> Made = new();

    public static Sprite SoundOn => Icon("sound-on", Speaker(true));

    public static Sprite SoundOff => Icon("sound-off", Speaker(false));

    public static Sprite MusicOn => Icon("music-on", Note);

    public static Sprite MusicOff => Icon("music-off", Slashed(Note));

    public static Sprite VibrationOn => Icon("vibration-on", Phone(true));

    public static Sprite VibrationOff => Icon("vibration-off", Slashed(Phone(false)));

    public static Sprite BellOn => Icon("bell-on", Bell);

    public static Sprite BellOff => Icon("bell-off", Slashed(Bell));

    public static Sprite Restart => Icon("restart", RestartArrow);

    /// <summary>
    /// The money pill's coin, face on: a gold disc with a darker ring and bar. A picture (not an icon
    /// shape) so that it narrows into an ellipse as it turns, the way a coin does.
    /// </summary>
    public static Sprite CoinFace => Get("coin-face", 128, 128,
        (p => Circle(p, new Vector2(50f, 50f), 47.5f), Palette.Coin),
        (p => MathF.Abs(Vector2.Distance(p, new Vector2(50f, 50f)) - 34f) - 3f, Palette.CoinShade),
        (p => Box(p, new Vector2(50f, 50f), new Vector2(4.5f, 19f), 2f), Palette.CoinShade));

    /// <summary>The switch's track: green when on, grey when off (2:1).</summary>
    public static Sprite ToggleBackground(bool on) => Get(on ? "toggle-on" : "toggle-off", 192, 96,
        (p => Box(p, new Vector2(100f, 50f), new Vector2(98f, 48f), 48f), on ? Palette.Good : Palette.Hex("#C9CFDA")));

    /// <summary>The switch's handle: a white disc with a soft rim.</summary>
    public static Sprite ToggleHandle => Get("toggle-handle", 96, 96,
        (p => Circle(p, new Vector2(50f, 48f), 46f), new Color(0f, 0f, 0f, 0.18f)),
        (p => Circle(p, new Vector2(50f, 52f), 44f), Color.White));

    /// <summary>A square ON/OFF button of the simple panel: the icon in white on green or grey.</summary>
    public static Sprite SwitchButton(string name, bool on) => Get("button-" + name + (on ? "-on" : "-off"), 128, 128,
        (p => Box(p, new Vector2(50f, 50f), new Vector2(49f, 49f), 24f), on ? Palette.Good : Palette.Hex("#AEB6C4")),
        (Scaled(IconShape(name, on), 0.7f), Color.White));

    private static Shape IconShape(string name, bool on) => name switch
    {
        "sound" => Speaker(on),
        "music" => on ? Note : Slashed(Note),
        _ => on ? Phone(true) : Slashed(Phone(false)),
    };

    private static Sprite Icon(string name, Shape shape) => Get(name, 128, 128, (shape, Color.White));

    private static Sprite Get(string name, int width, int height, params (Shape Shape, Color Color)[] layers)
    {
        if (Made.TryGetValue(name, out var sprite) && sprite && sprite.Texture)
        {
            return sprite;
        }

        // Painted when a renderer first uploads it: a headless run never does.
        var texture = new Texture2D(width, height, t => Paint(t, layers)) { Wrap = Engine.Rendering.TextureWrap.Clamp };
        sprite = Sprite.Create(texture, name);
        Made[name] = sprite;
        return sprite;
    }

    private static void Paint(Texture2D texture, (Shape Shape, Color Color)[] layers)
    {
        int width = texture.Width;
        int height = texture.Height;
        float unitsPerPixel = 100f / height;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // A wide picture's design box is 100 tall and as wide as the picture's shape.
                var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
                var c = new Color(1f, 1f, 1f, 0f);
                foreach (var (shape, color) in layers)
                {
                    float cover = Math.Clamp(0.5f - (shape(p) / unitsPerPixel), 0f, 1f) * color.A;
                    c = Over(c, color, cover);
                }

                texture.SetPixel(x, y, c);
            }
        }
    }

    private static Color Over(Color under, Color top, float a)
    {
        float outA = a + (under.A * (1f - a));
        if (outA <= 0f)
        {
            return new Color(top.R, top.G, top.B, 0f);
        }

        float Mix(float t, float u) => ((t * a) + (u * under.A * (1f - a))) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }

    // ---- pictures --------------------------------------------------------------------------------

    private static Shape Speaker(bool on)
    {
        Shape body = p => Union(
            Box(p, new Vector2(26f, 50f), new Vector2(10f, 14f), 3f),
            Polygon(p, new(30f, 36f), new(54f, 16f), new(54f, 84f), new(30f, 64f)) - 1.5f);
        if (on)
        {
            return p => Union(body(p), Arc(p, new Vector2(56f, 50f), 16f, 4f, 50f), Arc(p, new Vector2(56f, 50f), 30f, 4f, 50f));
        }

        return p => Union(body(p), Segment(p, new(66f, 36f), new(88f, 64f), 4.5f), Segment(p, new(66f, 64f), new(88f, 36f), 4.5f));
    }

    private static float Note(Vector2 p) => Union(
        Circle(p, new Vector2(32f, 24f), 11f),
        Circle(p, new Vector2(72f, 32f), 11f),
        Segment(p, new(41f, 26f), new(41f, 80f), 4f),
        Segment(p, new(81f, 34f), new(81f, 88f), 4f),
        Polygon(p, new(37f, 66f), new(85f, 74f), new(85f, 90f), new(37f, 82f)));

    private static Shape Phone(bool waves)
    {
        Shape phone = p => Subtract(
            Box(p, new Vector2(50f, 50f), new Vector2(17f, 30f), 6f),
            Box(p, new Vector2(50f, 52f), new Vector2(11f, 22f), 2f));
        if (!waves)
        {
            return phone;
        }

        return p => Union(
            phone(p),
            Segment(p, new(22f, 36f), new(22f, 64f), 3.5f),
            Segment(p, new(11f, 42f), new(11f, 58f), 3.5f),
            Segment(p, new(78f, 36f), new(78f, 64f), 3.5f),
            Segment(p, new(89f, 42f), new(89f, 58f), 3.5f));
    }

    private static float Bell(Vector2 p) => Union(
        Subtract(Circle(p, new Vector2(50f, 56f), 25f), Box(p, new Vector2(50f, 20f), new Vector2(40f, 18f), 0f)),
        Box(p, new Vector2(50f, 42f), new Vector2(25f, 8f), 0f),
        Box(p, new Vector2(50f, 32f), new Vector2(34f, 5f), 4f),
        Circle(p, new Vector2(50f, 20f), 7f),
        Circle(p, new Vector2(50f, 84f), 5f));

    private static float RestartArrow(Vector2 p) => Union(
        Arc(p, new Vector2(50f, 50f), 28f, 5f, 140f, 40f),
        Polygon(p, new(64f, 94f), new(86f, 72f), new(58f, 62f)));

    /// <summary>The shape with a gap cut around a diagonal slash, and the slash.</summary>
    private static Shape Slashed(Shape shape) => p => Union(
        Subtract(shape(p), Segment(p, new(12f, 88f), new(88f, 12f), 10f)),
        Segment(p, new(14f, 86f), new(86f, 14f), 4.5f));

    private static Shape Scaled(Shape shape, float k) => p => shape(((p - new Vector2(50f, 50f)) / k) + new Vector2(50f, 50f)) * k;

    // ---- distance functions ----------------------------------------------------------------------

    private static float Union(params float[] d) => d.Min();

    private static float Subtract(float a, float b) => MathF.Max(a, -b);

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - r;
    }

    /// <summary>A round-capped arc of radius r and half thickness t, centred on angle <paramref name="mid"/>, spanning ±<paramref name="halfSpan"/> degrees.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float t, float halfSpan, float mid = 0f)
    {
        var d = p - c;
        float angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        float off = MathF.Abs(DeltaDegrees(angle, mid));
        if (off <= halfSpan)
        {
            return MathF.Abs(d.Length() - r) - t;
        }

        float a1 = (mid + halfSpan) * MathUtil.Deg2Rad;
        float a2 = (mid - halfSpan) * MathUtil.Deg2Rad;
        var e1 = c + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
        var e2 = c + (new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * r);
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - t;
    }

    private static float DeltaDegrees(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }
}
