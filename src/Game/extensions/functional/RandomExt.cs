namespace Game.Extensions;

/// <summary>Random colours and rotations from the engine's shared generator.</summary>
public static class RandomExt
{
    public static Color GetRandomColor() => ColorExt.MyColors.GetRandomColor();

    /// <summary>Whole-number angles in 0 to 359, drawn x, y, z.</summary>
    public static Vector3 GetRandomRotation()
    {
        int x = RandomSource.Range(0, 360);
        int y = RandomSource.Range(0, 360);
        int z = RandomSource.Range(0, 360);
        return new Vector3(x, y, z);
    }

    public static Quaternion GetRandomQuaternion() => MathUtil.Euler(GetRandomRotation());
}
