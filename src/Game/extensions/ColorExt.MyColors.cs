/// <summary>The named-colour table.</summary>
public static partial class ColorExt
{
    /// <summary>The 140 named web colours, opaque, in alphabetical order of their names (duplicates such as Aqua and Cyan kept).</summary>
    public static class MyColors
    {
        public static readonly Color32[] colors =
        {
            new(240, 248, 255, 255), // AliceBlue
            new(250, 235, 215, 255), // AntiqueWhite
            new(0, 255, 255, 255), // Aqua
            new(127, 255, 212, 255), // Aquamarine
            new(240, 255, 255, 255), // Azure
            new(245, 245, 220, 255), // Beige
            new(255, 228, 196, 255), // Bisque
            new(0, 0, 0, 255), // Black
            new(255, 235, 205, 255), // BlanchedAlmond
            new(0, 0, 255, 255), // Blue
            new(138, 43, 226, 255), // BlueViolet
            new(165, 42, 42, 255), // Brown
            new(222, 184, 135, 255), // BurlyWood
            new(95, 158, 160, 255), // CadetBlue
            new(127, 255, 0, 255), // Chartreuse
            new(210, 105, 30, 255), // Chocolate
            new(255, 127, 80, 255), // Coral
            new(100, 149, 237, 255), // CornflowerBlue
            new(255, 248, 220, 255), // Cornsilk
            new(220, 20, 60, 255), // Crimson
            new(0, 255, 255, 255), // Cyan
            new(0, 0, 139, 255), // DarkBlue
            new(0, 139, 139, 255), // DarkCyan
            new(184, 134, 11, 255), // DarkGoldenRod
            new(169, 169, 169, 255), // DarkGray
            new(0, 100, 0, 255), // DarkGreen
            new(189, 183, 107, 255), // DarkKhaki
            new(139, 0, 139, 255), // DarkMagenta
            new(85, 107, 47, 255), // DarkOliveGreen
            new(255, 140, 0, 255), // DarkOrange
            new(153, 50, 204, 255), // DarkOrchid
            new(139, 0, 0, 255), // DarkRed
            new(233, 150, 122, 255), // DarkSalmon
            new(143, 188, 143, 255), // DarkSeaGreen
            new(72, 61, 139, 255), // DarkSlateBlue
            new(47, 79, 79, 255), // DarkSlateGray
            new(0, 206, 209, 255), // DarkTurquoise
            new(148, 0, 211, 255), // DarkViolet
            new(255, 20, 147, 255), // DeepPink
            new(0, 191, 255, 255), // DeepSkyBlue
            new(105, 105, 105, 255), // DimGray
            new(30, 144, 255, 255), // DodgerBlue
            new(178, 34, 34, 255), // FireBrick
            new(255, 250, 240, 255), // FloralWhite
            new(34, 139, 34, 255), // ForestGreen
            new(255, 0, 255, 255), // Fuchsia
            new(220, 220, 220, 255), // Gainsboro
            new(248, 248, 255, 255), // GhostWhite
            new(255, 215, 0, 255), // Gold
            new(218, 165, 32, 255), // GoldenRod
            new(128, 128, 128, 255), // Gray
            new(0, 128, 0, 255), // Green
            new(173, 255, 47, 255), // GreenYellow
            new(240, 255, 240, 255), // HoneyDew
            new(255, 105, 180, 255), // HotPink
            new(205, 92, 92, 255), // IndianRed
            new(75, 0, 130, 255), // Indigo
            new(255, 255, 240, 255), // Ivory
            new(240, 230, 140, 255), // Khaki
            new(230, 230, 250, 255), // Lavender
            new(255, 240, 245, 255), // LavenderBlush
            new(124, 252, 0, 255), // LawnGreen
            new(255, 250, 205, 255), // LemonChiffon
            new(173, 216, 230, 255), // LightBlue
            new(240, 128, 128, 255), // LightCoral
            new(224, 255, 255, 255), // LightCyan
            new(250, 250, 210, 255), // LightGoldenRodYellow
            new(211, 211, 211, 255), // LightGray
            new(144, 238, 144, 255), // LightGreen
            new(255, 182, 193, 255), // LightPink
            new(255, 160, 122, 255), // LightSalmon
            new(32, 178, 170, 255), // LightSeaGreen
            new(135, 206, 250, 255), // LightSkyBlue
            new(119, 136, 153, 255), // LightSlateGray
            new(176, 196, 222, 255), // LightSteelBlue
            new(255, 255, 224, 255), // LightYellow
            new(0, 255, 0, 255), // Lime
            new(50, 205, 50, 255), // LimeGreen
            new(250, 240, 230, 255), // Linen
            new(255, 0, 255, 255), // Magenta
            new(128, 0, 0, 255), // Maroon
            new(102, 205, 170, 255), // MediumAquaMarine
            new(0, 0, 205, 255), // MediumBlue
            new(186, 85, 211, 255), // MediumOrchid
            new(147, 112, 219, 255), // MediumPurple
            new(60, 179, 113, 255), // MediumSeaGreen
            new(123, 104, 238, 255), // MediumSlateBlue
            new(0, 250, 154, 255), // MediumSpringGreen
            new(72, 209, 204, 255), // MediumTurquoise
            new(199, 21, 133, 255), // MediumVioletRed
            new(25, 25, 112, 255), // MidnightBlue
            new(245, 255, 250, 255), // MintCream
            new(255, 228, 225, 255), // MistyRose
            new(255, 228, 181, 255), // Moccasin
            new(255, 222, 173, 255), // NavajoWhite
            new(0, 0, 128, 255), // Navy
            new(253, 245, 230, 255), // OldLace
            new(128, 128, 0, 255), // Olive
            new(107, 142, 35, 255), // OliveDrab
            new(255, 165, 0, 255), // Orange
            new(255, 69, 0, 255), // OrangeRed
            new(218, 112, 214, 255), // Orchid
            new(238, 232, 170, 255), // PaleGoldenRod
            new(152, 251, 152, 255), // PaleGreen
            new(175, 238, 238, 255), // PaleTurquoise
            new(219, 112, 147, 255), // PaleVioletRed
            new(255, 239, 213, 255), // PapayaWhip
            new(255, 218, 185, 255), // PeachPuff
            new(205, 133, 63, 255), // Peru
            new(255, 192, 203, 255), // Pink
            new(221, 160, 221, 255), // Plum
            new(176, 224, 230, 255), // PowderBlue
            new(128, 0, 128, 255), // Purple
            new(255, 0, 0, 255), // Red
            new(188, 143, 143, 255), // RosyBrown
            new(65, 105, 225, 255), // RoyalBlue
            new(139, 69, 19, 255), // SaddleBrown
            new(250, 128, 114, 255), // Salmon
            new(244, 164, 96, 255), // SandyBrown
            new(46, 139, 87, 255), // SeaGreen
            new(255, 245, 238, 255), // SeaShell
            new(160, 82, 45, 255), // Sienna
            new(192, 192, 192, 255), // Silver
            new(135, 206, 235, 255), // SkyBlue
            new(106, 90, 205, 255), // SlateBlue
            new(112, 128, 144, 255), // SlateGray
            new(255, 250, 250, 255), // Snow
            new(0, 255, 127, 255), // SpringGreen
            new(70, 130, 180, 255), // SteelBlue
            new(210, 180, 140, 255), // Tan
            new(0, 128, 128, 255), // Teal
            new(216, 191, 216, 255), // Thistle
            new(255, 99, 71, 255), // Tomato
            new(64, 224, 208, 255), // Turquoise
            new(238, 130, 238, 255), // Violet
            new(245, 222, 179, 255), // Wheat
            new(255, 255, 255, 255), // White
            new(245, 245, 245, 255), // WhiteSmoke
            new(255, 255, 0, 255), // Yellow
            new(154, 205, 50, 255), // YellowGreen
        };

        /// <summary>A table colour drawn with <see cref="IEnumerableExt.RandomAt{T}"/>, which re-seeds the shared generator first.</summary>
        public static Color GetRandomColor() => IEnumerableExt.RandomAt(colors).ToColor();
    }
}

/// <summary>A colour as four bytes.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => Color.FromBytes(r, g, b, a);
}
