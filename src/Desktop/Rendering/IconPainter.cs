/*
 * Turns an icon kind into a few filled raylib shapes centred in a rectangle. Draw measures the
 * rectangle once, into a centre, a half size h and a stroke width, and the cases place their
 * shapes as multiples of these, so an icon scales with its box and stays square in an oblong one.
 * The star and the coffee cup have helpers that take the same measures. Nothing is kept between
 * calls, and later shapes paint over earlier ones. Calls belong inside an active raylib drawing
 * pass.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>Simple vector icons drawn with raylib shapes inside a rectangle (y down), in one colour.</summary>
internal static class IconPainter
{
    /// <summary>
    /// A kind without a case draws nothing and raises no error.
    /// </summary>
    public static void Draw(IconKind icon, Rectangle r, Color color)
    {
        // The shorter side sets the size: a 100 x 60 rectangle gives s = 60, h = 30 and stroke =
        // 7.2.
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        float h = s * 0.5f;
        // The floor of 2 keeps thin strokes visible; it takes over when s is below about 16.7.
        float stroke = MathF.Max(2f, s * 0.12f);
        switch (icon)
        {
            case IconKind.Play:
                // raylib wants triangle corners counter-clockwise as seen on screen, here top
                // left, bottom left, right. With backface culling on, the reverse order would
                // vanish.
                Raylib.DrawTriangle(c + new Vector2(-h * 0.6f, -h * 0.75f), c + new Vector2(-h * 0.6f, h * 0.75f), c + new Vector2(h * 0.8f, 0), color);
                break;
            case IconKind.Coin:
                Raylib.DrawCircleV(c, h * 0.95f, color);
                // The factor -0.25 darkens the icon's own colour, so a channel of 200 becomes 150
                // and the rim and bar show on the disc in any tint but black.
                Raylib.DrawRing(c, h * 0.62f, h * 0.74f, 0, 360, 40, Raylib.ColorBrightness(color, -0.25f));
                Raylib.DrawRectangleRec(new Rectangle(c.X - (h * 0.09f), c.Y - (h * 0.38f), h * 0.18f, h * 0.76f), Raylib.ColorBrightness(color, -0.25f));
                break;
            case IconKind.Video:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - (h * 0.9f), c.Y - (h * 0.55f), h * 1.2f, h * 1.1f), 0.3f, 8, color);
                Raylib.DrawTriangle(c + new Vector2(h * 0.35f, 0), c + new Vector2(h * 0.95f, h * 0.5f), c + new Vector2(h * 0.95f, -h * 0.5f), color);
                break;
            case IconKind.Lock:
                // With y down, angles grow clockwise on screen, so 180 to 360 is the upper half.
                // The arch is centred on the body's top edge, where its two ends meet the body.
                Raylib.DrawRing(c + new Vector2(0, -h * 0.2f), h * 0.35f, h * 0.35f + stroke, 180, 360, 24, color);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - (h * 0.7f), c.Y - (h * 0.2f), h * 1.4f, h * 1.1f), 0.25f, 8, color);
                break;
            case IconKind.Check:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.7f, 0), c + new Vector2(-h * 0.2f, h * 0.5f), stroke, color);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.2f, h * 0.5f), c + new Vector2(h * 0.75f, -h * 0.55f), stroke, color);
                // Thick lines end square, which leaves a notch at the bend; a disc as wide as the
                // stroke fills it.
                Raylib.DrawCircleV(c + new Vector2(-h * 0.2f, h * 0.5f), stroke * 0.5f, color);
                break;
            case IconKind.Cross:
                Raylib.DrawLineEx(c + new Vector2(-h * 0.65f, -h * 0.65f), c + new Vector2(h * 0.65f, h * 0.65f), stroke, color);
                Raylib.DrawLineEx(c + new Vector2(-h * 0.65f, h * 0.65f), c + new Vector2(h * 0.65f, -h * 0.65f), stroke, color);
                break;
            case IconKind.ArrowUp:
                Raylib.DrawTriangle(c + new Vector2(0, -h * 0.85f), c + new Vector2(-h * 0.7f, -h * 0.05f), c + new Vector2(h * 0.7f, -h * 0.05f), color);
                // The shaft starts at -0.1h, just above the head's base at -0.05h, so the overlap
                // hides any seam.
                Raylib.DrawRectangleRec(new Rectangle(c.X - (h * 0.25f), c.Y - (h * 0.1f), h * 0.5f, h * 0.9f), color);
                break;
            case IconKind.Gear:
                Raylib.DrawRing(c, h * 0.3f, h * 0.68f, 0, 360, 36, color);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var p = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.75f);
                    // The origin is half the tooth's size, so p is its centre. The extra 90
                    // degrees turns its height along the radius: it reaches from 0.57h to 0.93h
                    // and so overlaps the ring, which ends at 0.68h.
                    Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, h * 0.34f, h * 0.36f), new Vector2(h * 0.17f, h * 0.18f), (i * 45f) + 90f, color);
                }

                break;
            case IconKind.Clock:
                Raylib.DrawRing(c, h * 0.8f - stroke, h * 0.8f, 0, 360, 40, color);
                Raylib.DrawLineEx(c, c + new Vector2(0, -h * 0.55f), stroke * 0.8f, color);
                Raylib.DrawLineEx(c, c + new Vector2(h * 0.4f, 0), stroke * 0.8f, color);
                break;
            case IconKind.Star:
                Star(c, h * 0.95f, h * 0.42f, color);
                break;
            case IconKind.Coffee:
                Coffee(c, h, stroke, color);
                break;
            case IconKind.Plus:
                Raylib.DrawRectangleRec(new Rectangle(c.X - (stroke * 0.6f), c.Y - (h * 0.75f), stroke * 1.2f, h * 1.5f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - (h * 0.75f), c.Y - (stroke * 0.6f), h * 1.5f, stroke * 1.2f), color);
                break;
        }
    }

    // A cup on a saucer with its handle on the right and three wisps of steam.
    private static void Coffee(Vector2 c, float h, float stroke, Color color)
    {
        var cup = new Rectangle(c.X - (h * 0.7f), c.Y - (h * 0.12f), h * 1.15f, h * 0.78f);
        Raylib.DrawRectangleRounded(cup, 0.45f, 10, color);
        // Square corners over the top 40% hide the upper rounding, leaving a flat rim and a
        // rounded base.
        Raylib.DrawRectangleRec(new Rectangle(cup.X, cup.Y, cup.Width, cup.Height * 0.4f), color);
        // From -90 to 90 degrees is the right half of a ring, centred on the cup's right edge.
        Raylib.DrawRing(new Vector2(cup.X + cup.Width, c.Y + (h * 0.2f)), h * 0.13f, (h * 0.13f) + (stroke * 0.9f), -90f, 90f, 16, color);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (h * 0.92f), c.Y + (h * 0.7f), h * 1.7f, h * 0.16f), 1f, 8, color);
        float wisp = stroke * 0.7f;
        for (int i = 0; i < 3; i++)
        {
            // The wisps stand at -0.38h, -0.12h and 0.14h, about evenly around the cup's middle at
            // -0.125h.
            float x = c.X - (h * 0.38f) + (i * h * 0.26f);
            var a = new Vector2(x, c.Y - (h * 0.24f));
            var b = new Vector2(x + (h * 0.09f), c.Y - (h * 0.5f));
            var d = new Vector2(x - (h * 0.02f), c.Y - (h * 0.8f));
            Raylib.DrawLineEx(a, b, wisp, color);
            Raylib.DrawLineEx(b, d, wisp, color);
            // Discs of half the line width round off both ends and the bend.
            Raylib.DrawCircleV(a, wisp * 0.5f, color);
            Raylib.DrawCircleV(b, wisp * 0.5f, color);
            Raylib.DrawCircleV(d, wisp * 0.5f, color);
        }
    }

    /// <summary>
    /// Fans ten triangles of 36 degrees around the centre, their rim corners alternating between
    /// the two radii, which gives five points.
    /// </summary>
    private static void Star(Vector2 c, float outer, float inner, Color color)
    {
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first point straight up, as y runs down. Slice 0
            // goes from outer at -90 to inner at -54, and slice 1 from there to outer at -18.
            float a0 = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float a1 = a0 + (MathF.PI / 5f);
            float r0 = i % 2 == 0 ? outer : inner;
            float r1 = i % 2 == 0 ? inner : outer;
            var p0 = c + new Vector2(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0);
            var p1 = c + new Vector2(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1);
            // Angles grow clockwise on screen, so p1 comes before p0 to keep the corners
            // counter-clockwise.
            Raylib.DrawTriangle(c, p1, p0, color);
        }
    }
}
