namespace Game.Content;

using Game.Framework;

/// <summary>The game's colours and shared materials: bright, saturated, readable on a phone.</summary>
public static class Palette
{
    public static readonly Color Sky = Hex("#7EC8F2");
    public static readonly Color Floor = Hex("#9BE3B8");
    public static readonly Color FloorEdge = Hex("#5CC08C");
    public static readonly Color Stripe = Hex("#C8F3D8");
    public static readonly Color Player = Hex("#FF8A3D");
    public static readonly Color PlayerDark = Hex("#D9622A");
    public static readonly Color Skin = Hex("#FFD7B0");
    public static readonly Color Gear = Hex("#6B7FA6");
    public static readonly Color GearDark = Hex("#45567A");
    public static readonly Color Slot = Hex("#2E3A55");
    public static readonly Color Gun = Hex("#4A5A7A");
    public static readonly Color GunAccent = Hex("#FFC93C");
    public static readonly Color Boss = Hex("#B04BE0");
    public static readonly Color BossDark = Hex("#7A2BA6");
    public static readonly Color Coin = Hex("#FFCF33");

    /// <summary>The coin's ring and bar, and its rim when it is seen edge-on.</summary>
    public static readonly Color CoinShade = Hex("#C09B26");

    /// <summary>Cards and pills: opaque, so what lies under a card never shows through its text.</summary>
    public static readonly Color Panel = Hex("#FFFFFF");
    public static readonly Color PanelShade = Hex("#1B2440CC");
    public static readonly Color Ink = Hex("#23304D");
    public static readonly Color Good = Hex("#3CCB6C");
    public static readonly Color Bad = Hex("#FF5A5F");
    public static readonly Color Accent = Hex("#2F9BFF");

    /// <summary>Colours of the five bullet kinds, weakest first.</summary>
    public static readonly Color[] BulletKinds =
    {
        Hex("#FFD23F"),
        Hex("#FF9F1C"),
        Hex("#FF4D6D"),
        Hex("#9B5DE5"),
        Hex("#00BBF9"),
    };

    private static readonly Dictionary<Color, Material> Lit = new();

    public static Color Hex(string text) => Color.TryParseHtml(text, out var c) ? c : Color.Gray;

    /// <summary>A shared lit material of the colour (one per colour, so renderers batch by material).</summary>
    public static Material LitMaterial(Color color, float glossiness = 0.3f)
    {
        if (!Lit.TryGetValue(color, out var m))
        {
            m = new Material(Material.StandardShader) { Color = color };
            m.SetFloat(KorvUtil.PROP_SMOOTHNESS, glossiness);
            Lit[color] = m;
        }

        return m;
    }

    public static Material Glowing(Color color, float emission = 0.35f)
    {
        var m = new Material(Material.StandardShader) { Color = color };
        m.SetColor(KorvUtil.PROP_EMISSION_COLOR, color * emission);
        m.SetFloat(KorvUtil.PROP_SMOOTHNESS, 0.6f);
        return m;
    }
}
