/*
 * Turns a designer's description of a bullet group into floor positions, with each shape reading
 * just the fields it needs. Points is a lazy iterator: nothing runs, not even the error for an
 * unknown shape, until the result is enumerated, and each enumeration computes the positions
 * again.
 */
namespace Game.Content;

/// <summary>A group of loose bullets as a level designer writes it: a row, a circle or a grid of one kind.</summary>
[Serializable]
public sealed class BulletGroup
{
    public string kind = "Bullet1";
    public string shape = "row";
    public float[] from = Array.Empty<float>();
    public float[] to = Array.Empty<float>();
    public float[] center = Array.Empty<float>();
    public float radius;
    public int count;
    public int columns;
    public int rows;

    /// <summary>The floor positions (x, z) of the group's bullets, in order.</summary>
    public IEnumerable<Vector2> Points()
    {
        switch (shape)
        {
            case "row":
                for (int i = 0; i < count; i++)
                {
                    // A lone bullet sits midway, which also avoids dividing by zero; five give t =
                    // 0, 0.25, 0.5, 0.75 and 1, both ends included.
                    float t = count == 1 ? 0.5f : i / (float)(count - 1);
                    yield return Vector2.Lerp(At(from), At(to), t);
                }

                break;
            case "circle":
                for (int i = 0; i < count; i++)
                {
                    // Divides by count, not count - 1, so the last bullet doesn't land on the
                    // first: four stand at 0, 90, 180 and 270 degrees, starting at +z.
                    float a = 2f * MathF.PI * i / count;
                    yield return At(center) + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius);
                }

                break;
            case "grid":
                for (int r = 0; r < rows; r++)
                {
                    for (int c = 0; c < columns; c++)
                    {
                        float tx = columns == 1 ? 0.5f : c / (float)(columns - 1);
                        float tz = rows == 1 ? 0.5f : r / (float)(rows - 1);
                        var a = At(from);
                        var b = At(to);
                        yield return new Vector2(a.X + ((b.X - a.X) * tx), a.Y + ((b.Y - a.Y) * tz));
                    }
                }

                break;
            default:
                Debug.LogError($"Unknown bullet group shape '{shape}'.");
                break;
        }
    }

    /// <summary>
    /// An array with fewer than two numbers, such as the default empty one, counts as the origin.
    /// </summary>
    private static Vector2 At(float[] p) => p.Length >= 2 ? new Vector2(p[0], p[1]) : Vector2.Zero;
}
