/*
 * Changes alpha, mixes and compares colours, and converts between RGB and HSV. Hue is a fraction
 * of the full circle in both conversions, and each splits the circle into the same six sectors, so
 * they must be changed together. GetHueColor chains a range remap with the conversion to RGB,
 * which lets a number such as a progress value pick a colour from part of the spectrum.
 */
namespace Game.Extensions;

/// <summary>Mixing, comparing and converting colours.</summary>
public static partial class ColorExt
{
    public static Color SetColorAlpha(this Color col, float alpha) => new(col.R, col.G, col.B, alpha);

    /// <summary>
    /// Reads the whole colour, swaps the alpha and assigns it back, so red, green and blue are
    /// kept.
    /// </summary>
    public static void SetColorAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.SetColorAlpha(alpha);

    public static void SetColor(this Graphic graphic, Color color) => graphic.Color = color;

    /// <summary>Red, green and blue each within <paramref name="threshold"/>; alpha is not compared.</summary>
    public static bool SafeColorEquals(this Color self, Color color2, float threshold)
        => self.R.SafeEquals(color2.R, threshold) && self.G.SafeEquals(color2.G, threshold) && MathF.Abs(self.B - color2.B) <= threshold;

    /// <summary>Component-wise product of red, green and blue, alpha 1.</summary>
    public static Color MixColorCMY(Color color1, Color color2) => new(color1.R * color2.R, color1.G * color2.G, color1.B * color2.B, 1f);

    /// <summary>Average of red, green and blue, alpha 1.</summary>
    public static Color MixColorRGB(Color color1, Color color2)
        => new((color1.R + color2.R) * 0.5f, (color1.G + color2.G) * 0.5f, (color1.B + color2.B) * 0.5f, 1f);

    public static float GetHueValue(float value, float minRange, float maxRange, float spectrumMinValue, float spectrumMaxValue)
        => value.Remap(minRange, maxRange, spectrumMinValue, spectrumMaxValue);

    /// <summary>
    /// Here val is the number to be mapped and value is the HSV brightness; spectrumValues holds
    /// the hue reached at minRange in X and at maxRange in Y.
    /// </summary>
    public static Color GetHueColor(float val, float minRange, float maxRange, float saturation, float value, Vector2 spectrumValues)
        => ConvertHSV2Color(GetHueValue(val, minRange, maxRange, spectrumValues.X, spectrumValues.Y), saturation, value);

    /// <summary>Hue, saturation and value, each 0 to 1, to an opaque colour.</summary>
    public static Color ConvertHSV2Color(float H, float S, float V)
    {
        if (S <= 0f)
        {
            return new Color(V, V, V, 1f);
        }

        // Only the fraction of the hue counts, so 1.25 and -0.75 both mean 0.25.
        float h = (H - MathF.Floor(H)) * 6f;
        // The remainder catches a fraction that rounds up to 1, which would otherwise give sector
        // 6.
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        // Within a sector one channel is at V, one at the floor p, and the third falls (q) or
        // rises (t) with f. Hue 0.5 with S = V = 1 gives sector 3 and f = 0, so the result is (0,
        // 1, 1).
        float p = V * (1f - S);
        float q = V * (1f - (S * f));
        float t = V * (1f - (S * (1f - f)));
        return sector switch
        {
            0 => new Color(V, t, p, 1f),
            1 => new Color(q, V, p, 1f),
            2 => new Color(p, V, t, 1f),
            3 => new Color(p, q, V, 1f),
            4 => new Color(t, p, V, 1f),
            _ => new Color(V, p, q, 1f),
        };
    }

    /// <summary>Hue, saturation and value of the colour, each 0 to 1.</summary>
    public static float[] GetHSVValue(Color clr)
    {
        float max = MathF.Max(clr.R, MathF.Max(clr.G, clr.B));
        float min = MathF.Min(clr.R, MathF.Min(clr.G, clr.B));
        float delta = max - min;
        float h = 0f;
        // A grey has no hue; it stays 0, and the division by delta is skipped.
        if (delta > 0f)
        {
            if (max == clr.R)
            {
                h = (clr.G - clr.B) / delta;
                // Blue above green puts the hue just before red, so it wraps: (1, 0, 1) gives -1,
                // then 5, and finally 5 / 6.
                if (h < 0f)
                {
                    h += 6f;
                }
            }
            else if (max == clr.G)
            {
                h = 2f + ((clr.B - clr.R) / delta);
            }
            else
            {
                h = 4f + ((clr.R - clr.G) / delta);
            }

            h /= 6f;
        }

        // Black would divide by zero, so its saturation is set to 0. Alpha is not part of the
        // result.
        return new[] { h, max > 0f ? delta / max : 0f, max };
    }
}
