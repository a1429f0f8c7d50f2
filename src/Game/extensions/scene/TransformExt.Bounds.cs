namespace Game.Extensions;

/// <summary>Centres from the renderers under a transform.</summary>
public static partial class TransformExt
{
    /// <summary>Centre of the combined bounds of every renderer on the object and its descendants; its position when there is none.</summary>
    public static Vector3 GetCenter(this Transform tr)
    {
        var renderers = tr.SceneObject.GetComponentsInChildren<Renderer>(true);
        if (renderers.Count == 0)
        {
            return tr.Position;
        }

        var b = renderers[0].Bounds;
        Vector3 min = b.Min, max = b.Max;
        foreach (var r in renderers.Skip(1))
        {
            min = Vector3.Min(min, r.Bounds.Min);
            max = Vector3.Max(max, r.Bounds.Max);
        }

        return (min + max) * 0.5f;
    }

    /// <summary>Shifts the direct children together so the centre of their renderers lies at the object's position; the object stays.</summary>
    public static void CenterOnChildren(this Transform tr)
    {
        var p = tr.Position;
        var c = GetCenter(tr);
        var children = Enumerable.Range(0, tr.ChildCount).Select(tr.GetChild).ToList();
        foreach (var child in children)
        {
            child.SetParent(null, true);
        }

        tr.Position = c;
        foreach (var child in children)
        {
            child.SetParent(tr, true);
        }

        tr.Position = p;
    }
}
