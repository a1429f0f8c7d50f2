using System.Globalization;

namespace Engine;

/// <summary>The screen facts of a device: pixel size, density and safe area.</summary>
public sealed record DeviceProfile(string Name, int Width, int Height, float Dpi, Rect SafeArea)
{
    /// <summary>A 16:9 phone, 1080 x 1920 at 420 dpi.</summary>
    public static DeviceProfile Phone { get; } = new("phone", 1080, 1920, 420f, new Rect(0, 0, 1080, 1920));

    /// <summary>A 19.5:9 phone with a notch, 1080 x 2340 at 400 dpi.</summary>
    public static DeviceProfile TallPhone { get; } = new("tall-phone", 1080, 2340, 400f, new Rect(0, 102, 1080, 2130));

    /// <summary>A 4:3 tablet, 1536 x 2048 at 264 dpi.</summary>
    public static DeviceProfile Tablet { get; } = new("tablet", 1536, 2048, 264f, new Rect(0, 0, 1536, 2048));

    /// <summary>The smallest and largest side, in pixels, of a screen a profile may describe.</summary>
    public const int MinSide = 100;
    public const int MaxSide = 8192;

    /// <summary>The density range of real screens, in dots per inch.</summary>
    public const float MinDpi = 50f;
    public const float MaxDpi = 1000f;

    /// <summary>The longer side is at most this many times the shorter (phones are about 2.2).</summary>
    public const int MaxAspect = 4;

    /// <summary>
    /// Parses "phone", "tall-phone", "tablet" or "WxH@DPI" (for example "1080x2340@400"), the sizes
    /// within what a screen can be (<see cref="MinSide"/> to <see cref="MaxSide"/> pixels, at most
    /// <see cref="MaxAspect"/>:1, <see cref="MinDpi"/> to <see cref="MaxDpi"/> dpi).
    /// </summary>
    public static bool TryParse(string text, out DeviceProfile profile)
    {
        profile = Phone;
        switch (text.Trim().ToLowerInvariant())
        {
            case "phone":
                return true;
            case "tall-phone":
                profile = TallPhone;
                return true;
            case "tablet":
                profile = Tablet;
                return true;
        }

        var at = text.Split('@');
        var wh = at[0].Split('x', 'X');
        if (at.Length != 2 || wh.Length != 2
            || !int.TryParse(wh[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(wh[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
            || !float.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi)
            || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide
            || Math.Max(w, h) > MaxAspect * Math.Min(w, h)
            || !(dpi >= MinDpi && dpi <= MaxDpi))
        {
            return false;
        }

        profile = new DeviceProfile($"{w}x{h}@{dpi.ToString(CultureInfo.InvariantCulture)}", w, h, dpi, new Rect(0, 0, w, h));
        return true;
    }
}
