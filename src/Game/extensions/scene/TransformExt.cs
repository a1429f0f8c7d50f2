namespace Game.Extensions;

/// <summary>Transforms: 2D shortcuts, one-component edits, deep search, faces, tags, inspector angles, scale.</summary>
public static partial class TransformExt
{
    public static void SetPos2D(this Transform tr, Vector2 pos) => tr.Position = new Vector3(pos, tr.Position.Z);

    public static void SetPos2D(this Transform tr, float x, float y) => tr.Position = new Vector3(x, y, tr.Position.Z);

    public static void SetLocalPos2D(this Transform tr, Vector2 pos) => tr.LocalPosition = new Vector3(pos, tr.LocalPosition.Z);

    public static void SetLocalPos2D(this Transform tr, float x, float y) => tr.LocalPosition = new Vector3(x, y, tr.LocalPosition.Z);

    public static void SetPosX(this Transform tr, float x) => tr.Position = tr.Position with { X = x };

    public static void SetPosY(this Transform tr, float y) => tr.Position = tr.Position with { Y = y };

    public static void SetPosZ(this Transform tr, float z) => tr.Position = tr.Position with { Z = z };

    public static void SetLocalPosX(this Transform tr, float x) => tr.LocalPosition = tr.LocalPosition with { X = x };

    public static void SetLocalPosY(this Transform tr, float y) => tr.LocalPosition = tr.LocalPosition with { Y = y };

    public static void SetLocalPosZ(this Transform tr, float z) => tr.LocalPosition = tr.LocalPosition with { Z = z };

    public static void SetAngleX(this Transform tr, float angle) => tr.EulerAngles = tr.EulerAngles with { X = angle };

    public static void SetAngleY(this Transform tr, float angle) => tr.EulerAngles = tr.EulerAngles with { Y = angle };

    public static void SetAngleZ(this Transform tr, float angle) => tr.EulerAngles = tr.EulerAngles with { Z = angle };

    public static void SetLocalAngleZ(this Transform tr, float angle) => tr.LocalEulerAngles = tr.LocalEulerAngles with { Z = angle };

    /// <summary>Local scale x and y set to the value, z kept.</summary>
    public static void SetScaleOneValue(this Transform tr, float value) => tr.LocalScale = new Vector3(value, value, tr.LocalScale.Z);

    public static void SetLocalScale2D(this Transform tr, Vector2 scale) => tr.LocalScale = new Vector3(scale, tr.LocalScale.Z);

    public static void SetLocalScale2D(this Transform tr, float xScale, float yScale) => tr.LocalScale = new Vector3(xScale, yScale, tr.LocalScale.Z);

    public static List<Vector3> ToVector3(this IEnumerable<Transform> transforms) => transforms.Select(t => t.Position).ToList();

    /// <summary>A direct child with the name if there is one; otherwise each child searched the same way, in order.</summary>
    public static Transform? FindDeepChild(this Transform aParent, string aName)
    {
        for (int i = 0; i < aParent.ChildCount; i++)
        {
            if (aParent.GetChild(i).Name == aName)
            {
                return aParent.GetChild(i);
            }
        }

        for (int i = 0; i < aParent.ChildCount; i++)
        {
            if (FindDeepChild(aParent.GetChild(i), aName) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Local position and Euler angles to zero, local scale to one.</summary>
    public static void Reset(this Transform aParent)
    {
        aParent.LocalPosition = Vector3.Zero;
        aParent.LocalEulerAngles = Vector3.Zero;
        aParent.LocalScale = Vector3.One;
    }

    /// <summary>Child 0; there must be one.</summary>
    public static Transform GetFirstChild(this Transform tr) => tr.GetChild(0);

    public static Transform? GetLastChild(this Transform tr) => tr.ChildCount == 0 ? null : tr.GetChild(tr.ChildCount - 1);

    /// <summary>A uniformly drawn child (engine's shared generator), or absent without children.</summary>
    public static Transform? GetRandomChild(this Transform tr) => tr.ChildCount == 0 ? null : tr.GetChild(RandomSource.Range(0, tr.ChildCount));

    /// <summary>The world position moved along a world axis by half the local scale on that axis.</summary>
    public static Vector3 GetFacePosition(this Transform tr, FaceType faceType)
    {
        var half = tr.LocalScale * 0.5f;
        return tr.Position + faceType switch
        {
            FaceType.Up => Vector3.UnitY * half.Y,
            FaceType.Down => -Vector3.UnitY * half.Y,
            FaceType.Left => -Vector3.UnitX * half.X,
            FaceType.Right => Vector3.UnitX * half.X,
            FaceType.Forward => Vector3.UnitZ * half.Z,
            FaceType.Back => -Vector3.UnitZ * half.Z,
            _ => Vector3.Zero,
        };
    }

    /// <summary>And: the tag matches every listed tag (true when none); Or: it matches any (false when none).</summary>
    public static bool CompareTags(this Transform tr, CompareType type, IList<string> tags) => type switch
    {
        CompareType.And => tags.All(tr.CompareTag),
        CompareType.Or => tags.Any(tr.CompareTag),
        _ => false,
    };

    /// <summary>The world Euler angles in the signed form an editor shows, in whole degrees.</summary>
    public static Vector3 GetInspectorAngle(this Transform tr)
    {
        var e = tr.EulerAngles;
        float x = e.X;
        if (Vector3.Dot(tr.Up, Vector3.UnitY) >= 0f)
        {
            if (x is >= 270f and <= 360f)
            {
                x -= 360f;
            }
        }
        else if (x is (>= 0f and <= 90f) or (>= 270f and <= 360f))
        {
            x = 180f - x;
        }

        float y = e.Y > 180f ? e.Y - 360f : e.Y;
        float z = e.Z > 180f ? e.Z - 360f : e.Z;
        return new Vector3(MathF.Round(x), MathF.Round(y), MathF.Round(z));
    }

    public static Vector3 GetMiddlePoint(this Transform first, Transform last) => (first.Position + last.Position) * 0.5f;

    /// <summary>
    /// Sets the local scale; with <paramref name="keepChildScale"/> each direct child keeps its world scale
    /// (its local scale becomes its former world scale divided by the new local scale).
    /// </summary>
    public static void SetScale(this Transform objectTR, Vector3 scale, bool keepChildScale = true)
    {
        var children = Enumerable.Range(0, objectTR.ChildCount).Select(objectTR.GetChild).ToList();
        var worldScales = children.Select(c => c.LossyScale).ToList();
        objectTR.LocalScale = scale;
        if (!keepChildScale)
        {
            return;
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].LocalScale = worldScales[i] / scale;
        }
    }

    /// <summary>Multiplies the local scale; without <paramref name="effectChildrenScale"/> the direct children keep their world scale.</summary>
    public static void SetScale(this Transform objectTR, float factor, bool effectChildrenScale)
        => SetScale(objectTR, objectTR.LocalScale * factor, !effectChildrenScale);
}
