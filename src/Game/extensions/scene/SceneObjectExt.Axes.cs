/*
 * Reads, replaces, shifts and resets the vectors of a scene object's Transform, holding no state
 * of its own. The vectors are values, so changing a component of a returned copy would not reach
 * the object; a setter therefore builds a whole new vector and assigns it back. Set forms
 * overwrite and give the same result when repeated, while Add forms sum with the current value and
 * accumulate. World and local members are two views of one Transform, so a write through one shows
 * in the other.
 */
namespace Game.Extensions;

/// <summary>
/// A scene object's transform by axis: world position, local position, local scale, world and local
/// Euler angles. An X, Y or Z member touches that component only; two-component forms keep z.
/// </summary>
public static partial class SceneObjectExt
{
    /// <summary>
    /// Goes to the world origin wherever the parent is, whereas ResetLocalPosition goes to the
    /// parent's origin.
    /// </summary>
    public static void ResetPosition(this SceneObject self) => self.Transform.Position = Vector3.Zero;

    /// <summary>
    /// The result is a copy: changing it does not move the object until it is passed to
    /// SetPosition.
    /// </summary>
    public static Vector3 GetPosition(this SceneObject self) => self.Transform.Position;

    public static float GetPositionX(this SceneObject self) => self.Transform.Position.X;

    public static float GetPositionY(this SceneObject self) => self.Transform.Position.Y;

    public static float GetPositionZ(this SceneObject self) => self.Transform.Position.Z;

    /// <summary>
    /// Copies the current vector with one component replaced, then writes it all back: (1, 2, 3)
    /// with x = 9 becomes (9, 2, 3).
    /// </summary>
    public static void SetPositionX(this SceneObject self, float x) => self.Transform.Position = self.Transform.Position with { X = x };

    public static void SetPositionY(this SceneObject self, float y) => self.Transform.Position = self.Transform.Position with { Y = y };

    public static void SetPositionZ(this SceneObject self, float z) => self.Transform.Position = self.Transform.Position with { Z = z };

    public static void SetPosition(this SceneObject self, Vector3 v) => self.Transform.Position = v;

    /// <summary>
    /// The current z is read before the assignment: from (1, 2, 3), v = (7, 8) gives (7, 8, 3).
    /// </summary>
    public static void SetPosition(this SceneObject self, Vector2 v) => self.Transform.Position = new Vector3(v, self.Transform.Position.Z);

    public static void SetPosition(this SceneObject self, float x, float y) => self.Transform.Position = new Vector3(x, y, self.Transform.Position.Z);

    /// <summary>
    /// All three components are given, so the old position is not read and nothing of it remains.
    /// </summary>
    public static void SetPosition(this SceneObject self, float x, float y, float z) => self.Transform.Position = new Vector3(x, y, z);

    /// <summary>
    /// The offset is added in world space, so the move follows the world X axis however the object
    /// is turned: (1, 2, 3) with x = 4 becomes (5, 2, 3).
    /// </summary>
    public static void AddPositionX(this SceneObject self, float x) => self.Transform.Position += new Vector3(x, 0f, 0f);

    public static void AddPositionY(this SceneObject self, float y) => self.Transform.Position += new Vector3(0f, y, 0f);

    public static void AddPositionZ(this SceneObject self, float z) => self.Transform.Position += new Vector3(0f, 0f, z);

    /// <summary>
    /// Negative components move the other way, and a zero vector leaves the position as it was.
    /// </summary>
    public static void AddPosition(this SceneObject self, Vector3 v) => self.Transform.Position += v;

    /// <summary>
    /// The 2D offset is widened with z = 0, which is neutral in a sum, so depth is kept without
    /// reading it separately.
    /// </summary>
    public static void AddPosition(this SceneObject self, Vector2 v) => self.Transform.Position += new Vector3(v, 0f);

    public static void AddPosition(this SceneObject self, float x, float y) => self.Transform.Position += new Vector3(x, y, 0f);

    public static void AddPosition(this SceneObject self, float x, float y, float z) => self.Transform.Position += new Vector3(x, y, z);

    /// <summary>
    /// Places the object on its parent's origin; without a parent, local and world position
    /// coincide.
    /// </summary>
    public static void ResetLocalPosition(this SceneObject self) => self.Transform.LocalPosition = Vector3.Zero;

    /// <summary>
    /// Measured from the parent, so the value stays the same when only the parent moves.
    /// </summary>
    public static Vector3 GetLocalPosition(this SceneObject self) => self.Transform.LocalPosition;

    public static float GetLocalPositionX(this SceneObject self) => self.Transform.LocalPosition.X;

    public static float GetLocalPositionY(this SceneObject self) => self.Transform.LocalPosition.Y;

    public static float GetLocalPositionZ(this SceneObject self) => self.Transform.LocalPosition.Z;

    /// <summary>
    /// x is a coordinate in the parent's space, so the same number gives different world places
    /// under different parents.
    /// </summary>
    public static void SetLocalPositionX(this SceneObject self, float x) => self.Transform.LocalPosition = self.Transform.LocalPosition with { X = x };

    public static void SetLocalPositionY(this SceneObject self, float y) => self.Transform.LocalPosition = self.Transform.LocalPosition with { Y = y };

    public static void SetLocalPositionZ(this SceneObject self, float z) => self.Transform.LocalPosition = self.Transform.LocalPosition with { Z = z };

    public static void SetLocalPosition(this SceneObject self, Vector3 v) => self.Transform.LocalPosition = v;

    /// <summary>
    /// The z kept is the local one, not the world depth that the SetPosition counterpart keeps.
    /// </summary>
    public static void SetLocalPosition(this SceneObject self, Vector2 v) => self.Transform.LocalPosition = new Vector3(v, self.Transform.LocalPosition.Z);

    public static void SetLocalPosition(this SceneObject self, float x, float y) => self.Transform.LocalPosition = new Vector3(x, y, self.Transform.LocalPosition.Z);

    public static void SetLocalPosition(this SceneObject self, float x, float y, float z) => self.Transform.LocalPosition = new Vector3(x, y, z);

    /// <summary>
    /// Moves along the parent's X axis, not the object's own, since the offset is added to a
    /// parent-relative position.
    /// </summary>
    public static void AddLocalPositionX(this SceneObject self, float x) => self.Transform.LocalPosition += new Vector3(x, 0f, 0f);

    public static void AddLocalPositionY(this SceneObject self, float y) => self.Transform.LocalPosition += new Vector3(0f, y, 0f);

    public static void AddLocalPositionZ(this SceneObject self, float z) => self.Transform.LocalPosition += new Vector3(0f, 0f, z);

    public static void AddLocalPosition(this SceneObject self, Vector3 v) => self.Transform.LocalPosition += v;

    /// <summary>
    /// As z = 0 is added, the local depth does not change.
    /// </summary>
    public static void AddLocalPosition(this SceneObject self, Vector2 v) => self.Transform.LocalPosition += new Vector3(v, 0f);

    public static void AddLocalPosition(this SceneObject self, float x, float y) => self.Transform.LocalPosition += new Vector3(x, y, 0f);

    public static void AddLocalPosition(this SceneObject self, float x, float y, float z) => self.Transform.LocalPosition += new Vector3(x, y, z);

    /// <summary>
    /// One, not zero, is the neutral scale: it is the factor that leaves size unchanged, while zero
    /// would collapse the object.
    /// </summary>
    public static void ResetLocalScale(this SceneObject self) => self.Transform.LocalScale = Vector3.One;

    /// <summary>
    /// Holds only the object's own factors; GetGlobalScale multiplies in those of the ancestors.
    /// </summary>
    public static Vector3 GetLocalScale(this SceneObject self) => self.Transform.LocalScale;

    public static float GetLocalScaleX(this SceneObject self) => self.Transform.LocalScale.X;

    public static float GetLocalScaleY(this SceneObject self) => self.Transform.LocalScale.Y;

    public static float GetLocalScaleZ(this SceneObject self) => self.Transform.LocalScale.Z;

    /// <summary>
    /// Changing one axis alone stretches the object: (2, 2, 2) with x = 3 becomes (3, 2, 2).
    /// </summary>
    public static void SetLocalScaleX(this SceneObject self, float x) => self.Transform.LocalScale = self.Transform.LocalScale with { X = x };

    public static void SetLocalScaleY(this SceneObject self, float y) => self.Transform.LocalScale = self.Transform.LocalScale with { Y = y };

    public static void SetLocalScaleZ(this SceneObject self, float z) => self.Transform.LocalScale = self.Transform.LocalScale with { Z = z };

    public static void SetLocalScale(this SceneObject self, Vector3 v) => self.Transform.LocalScale = v;

    /// <summary>
    /// The z factor is carried over from the current scale, so a 2D resize does not flatten the
    /// object.
    /// </summary>
    public static void SetLocalScale(this SceneObject self, Vector2 v) => self.Transform.LocalScale = new Vector3(v, self.Transform.LocalScale.Z);

    public static void SetLocalScale(this SceneObject self, float x, float y) => self.Transform.LocalScale = new Vector3(x, y, self.Transform.LocalScale.Z);

    public static void SetLocalScale(this SceneObject self, float x, float y, float z) => self.Transform.LocalScale = new Vector3(x, y, z);

    /// <summary>
    /// Adds to the factor and does not multiply it: a scale of 2 with x = 0.5 becomes 2.5, not 1.
    /// </summary>
    public static void AddLocalScaleX(this SceneObject self, float x) => self.Transform.LocalScale += new Vector3(x, 0f, 0f);

    public static void AddLocalScaleY(this SceneObject self, float y) => self.Transform.LocalScale += new Vector3(0f, y, 0f);

    public static void AddLocalScaleZ(this SceneObject self, float z) => self.Transform.LocalScale += new Vector3(0f, 0f, z);

    /// <summary>
    /// The neutral argument is zero, not one: adding (1, 1, 1) to (2, 2, 2) gives (3, 3, 3).
    /// </summary>
    public static void AddLocalScale(this SceneObject self, Vector3 v) => self.Transform.LocalScale += v;

    /// <summary>
    /// z is widened with 0, not 1, because this is a sum and 1 would enlarge the depth.
    /// </summary>
    public static void AddLocalScale(this SceneObject self, Vector2 v) => self.Transform.LocalScale += new Vector3(v, 0f);

    public static void AddLocalScale(this SceneObject self, float x, float y) => self.Transform.LocalScale += new Vector3(x, y, 0f);

    public static void AddLocalScale(this SceneObject self, float x, float y, float z) => self.Transform.LocalScale += new Vector3(x, y, z);

    /// <summary>
    /// Clears the world angles, so the object ends unrotated in the world even under a turned
    /// parent; ResetLocalEulerAngles aligns it with the parent instead.
    /// </summary>
    public static void ResetEulerAngles(this SceneObject self) => self.Transform.EulerAngles = Vector3.Zero;

    public static Vector3 GetEulerAngles(this SceneObject self) => self.Transform.EulerAngles;

    public static float GetEulerAngleX(this SceneObject self) => self.Transform.EulerAngles.X;

    public static float GetEulerAngleY(this SceneObject self) => self.Transform.EulerAngles.Y;

    public static float GetEulerAngleZ(this SceneObject self) => self.Transform.EulerAngles.Z;

    /// <summary>
    /// Replaces the whole world orientation at once, with no read of the old angles.
    /// </summary>
    public static void SetEulerAngles(this SceneObject self, Vector3 v) => self.Transform.EulerAngles = v;

    /// <summary>
    /// Reads the three world angles, replaces one and assigns the set, so the other two are written
    /// back as the getter reported them.
    /// </summary>
    public static void SetEulerAngleX(this SceneObject self, float x) => self.Transform.EulerAngles = self.Transform.EulerAngles with { X = x };

    public static void SetEulerAngleY(this SceneObject self, float y) => self.Transform.EulerAngles = self.Transform.EulerAngles with { Y = y };

    public static void SetEulerAngleZ(this SceneObject self, float z) => self.Transform.EulerAngles = self.Transform.EulerAngles with { Z = z };

    /// <summary>
    /// Sums one angle of the triple. With the other angles not zero, this is not the same as
    /// turning the object about its own X axis.
    /// </summary>
    public static void AddEulerAngleX(this SceneObject self, float x) => self.Transform.EulerAngles += new Vector3(x, 0f, 0f);

    public static void AddEulerAngleY(this SceneObject self, float y) => self.Transform.EulerAngles += new Vector3(0f, y, 0f);

    public static void AddEulerAngleZ(this SceneObject self, float z) => self.Transform.EulerAngles += new Vector3(0f, 0f, z);

    /// <summary>
    /// Gives the object the same orientation as its parent, whatever that is in the world.
    /// </summary>
    public static void ResetLocalEulerAngles(this SceneObject self) => self.Transform.LocalEulerAngles = Vector3.Zero;

    /// <summary>
    /// Angles relative to the parent; they stay the same when only the parent turns.
    /// </summary>
    public static Vector3 GetLocalEulerAngles(this SceneObject self) => self.Transform.LocalEulerAngles;

    public static float GetLocalEulerAngleX(this SceneObject self) => self.Transform.LocalEulerAngles.X;

    public static float GetLocalEulerAngleY(this SceneObject self) => self.Transform.LocalEulerAngles.Y;

    public static float GetLocalEulerAngleZ(this SceneObject self) => self.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Takes all three local angles together, so none of the previous ones is kept.
    /// </summary>
    public static void SetLocalEulerAngle(this SceneObject self, Vector3 v) => self.Transform.LocalEulerAngles = v;

    /// <summary>
    /// Works like SetEulerAngleX, but on the angles relative to the parent.
    /// </summary>
    public static void SetLocalEulerAngleX(this SceneObject self, float x) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { X = x };

    public static void SetLocalEulerAngleY(this SceneObject self, float y) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { Y = y };

    public static void SetLocalEulerAngleZ(this SceneObject self, float z) => self.Transform.LocalEulerAngles = self.Transform.LocalEulerAngles with { Z = z };

    /// <summary>
    /// Adds to the stored local angle, so calling it once per frame turns the object at a speed
    /// that depends on the frame rate unless x is scaled by elapsed time.
    /// </summary>
    public static void AddLocalEulerAngleX(this SceneObject self, float x) => self.Transform.LocalEulerAngles += new Vector3(x, 0f, 0f);

    public static void AddLocalEulerAngleY(this SceneObject self, float y) => self.Transform.LocalEulerAngles += new Vector3(0f, y, 0f);

    public static void AddLocalEulerAngleZ(this SceneObject self, float z) => self.Transform.LocalEulerAngles += new Vector3(0f, 0f, z);

    /// <summary>Local position and Euler angles to zero, local scale to one.</summary>
    public static void Reset(this SceneObject self) => TransformExt.Reset(self.Transform);
}
