namespace Game.Extensions;

/// <summary>A uniform cubic B-spline: padded control points, knot times and the padded count.</summary>
[Serializable]
public class BSpline
{
    public Vector3[]? positions;
    public float[]? times;
    public int count;
}
