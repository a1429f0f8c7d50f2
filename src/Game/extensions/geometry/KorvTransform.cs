/*
 * Holds world and local position, rotation and scale as plain serializable fields. No field is
 * derived from another, so whoever fills them must keep the world and local values consistent.
 */
namespace Game.Extensions;

/// <summary>A snapshot of a transform's world and local values.</summary>
[Serializable]
public class KorvTransform
{
    public Vector3 globalPosition;
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Quaternion globalRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
    public Vector3 lossyScale = Vector3.One;

    public KorvTransform()
    {
    }

    /// <summary>Sets the world position, world rotation and local scale only.</summary>
    public KorvTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The other fields keep their initializers: a scale of (2, 2, 2) still leaves lossyScale
        // at one.
        globalPosition = position;
        globalRotation = rotation;
        localScale = scale;
    }

    /// <summary>
    /// Positions come global first but rotations local first; swapped arguments would still
    /// compile.
    /// </summary>
    public KorvTransform(Vector3 globalPosition, Vector3 localPosition, Quaternion localRotation, Quaternion globalRotation, Vector3 localScale, Vector3 lossyScale)
    {
        this.globalPosition = globalPosition;
        this.localPosition = localPosition;
        this.localRotation = localRotation;
        this.globalRotation = globalRotation;
        this.localScale = localScale;
        this.lossyScale = lossyScale;
    }
}
