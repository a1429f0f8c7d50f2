/*
 * Builds scene objects with a local pose, with or without something to draw, and holds the
 * primitive meshes they share. Since a mesh is shared, an object gets its own size through its
 * transform's scale; altering the mesh itself would change every object that uses it.
 */
namespace Game.Content;

/// <summary>Small helpers that make mesh objects for templates and scenes.</summary>
public static class Shapes
{
    /// <summary>
    /// A null rotation means none and a null scale means one; they are nullable because a default
    /// argument must be a compile-time constant, which Vector3.One is not.
    /// </summary>
    public static SceneObject Mesh(Transform? parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3? localEuler = null, Vector3? localScale = null, bool castShadow = true)
    {
        var go = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = localEuler ?? Vector3.Zero;
        go.Transform.LocalScale = localScale ?? Vector3.One;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ShadowCasting = castShadow;
        return go;
    }

    /// <summary>
    /// Takes no scale, so a caller that needs one sets it on the returned object, as the boss
    /// template does.
    /// </summary>
    public static SceneObject Empty(Transform? parent, string name, Vector3 localPosition, Vector3? localEuler = null)
    {
        var go = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalEulerAngles = localEuler ?? Vector3.Zero;
        return go;
    }

    // Meshes are shared: every ring, bullet and coin uses the same few meshes.
    public static readonly Mesh Cube = MeshFactory.Box(1f);
    /// <summary>
    /// One unit across, so an object's scale reads as its size: the boss's foot, scaled 0.45 in
    /// height, reaches 0.225 below its centre.
    /// </summary>
    public static readonly Mesh Ball = MeshFactory.Sphere(0.5f, 20, 12);
    public static readonly Mesh Cylinder = MeshFactory.Cylinder(0.5f, 1f, 20);
    public static readonly Mesh Capsule = MeshFactory.Capsule(0.5f, 2f, 16, 6);
    public static readonly Mesh Cone = MeshFactory.Cone(0.5f, 1f, 20);
    public static readonly Mesh BulletBody = MeshFactory.Capsule(0.14f, 0.6f, 12, 4);
    public static readonly Mesh CoinDisc = MeshFactory.Cylinder(0.5f, 0.12f, 20);
}
