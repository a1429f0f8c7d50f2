using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Desktop.Window;

/// <summary>
/// A short line the window itself shows over the game for a moment (for example that a screenshot
/// was saved), drawn after the game's image, so it is never part of a saved frame.
/// </summary>
internal sealed class WindowNotice : IDisposable
{
    private const double Seconds = 2.5;
    private const double FadeSeconds = 0.4;

    private Font _font;
    private bool _fontLoaded;
    private bool _ownsFont;
    private string? _text;
    private double _shownAt;

    public void Show(string text)
    {
        _text = text;
        _shownAt = Raylib.GetTime();
    }

    /// <summary>Draws the notice in the upper part of the game's image, under the status bar, if one is showing.</summary>
    public void Draw(Rectangle image)
    {
        if (_text is null)
        {
            return;
        }

        double age = Raylib.GetTime() - _shownAt;
        if (age > Seconds)
        {
            _text = null;
            return;
        }

        if (!_fontLoaded)
        {
            (_font, _ownsFont) = UiPainter.LoadFont(Engine.UI.UIFonts.Bold);
            _fontLoaded = true;
        }

        float alpha = (float)Math.Clamp((Seconds - age) / FadeSeconds, 0, 1);
        float size = Math.Clamp(image.Height * 0.024f, 14f, 28f);
        var textSize = Raylib.MeasureTextEx(_font, _text, size, 0f);
        float maxWidth = image.Width * 0.92f;
        if (textSize.X + (size * 1.6f) > maxWidth)
        {
            size *= maxWidth / (textSize.X + (size * 1.6f));
            textSize = Raylib.MeasureTextEx(_font, _text, size, 0f);
        }

        var pill = new Rectangle(
            image.X + ((image.Width - textSize.X) / 2f) - (size * 0.8f),
            image.Y + (image.Height * 0.2f),
            textSize.X + (size * 1.6f),
            textSize.Y + (size * 0.8f));
        Raylib.DrawRectangleRounded(pill, 0.5f, 12, new RlColor(27, 36, 64, (int)(220 * alpha)));
        Raylib.DrawTextEx(_font, _text, new Vector2(pill.X + (size * 0.8f), pill.Y + (size * 0.4f)), size, 0f, new RlColor(255, 255, 255, (int)(255 * alpha)));
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }

        _fontLoaded = _ownsFont = false;
    }
}
