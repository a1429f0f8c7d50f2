using System.Numerics;
using Engine;

namespace Desktop.Demo;

/// <summary>Turns its object steadily about a local axis, so lit shapes show their shading from every side.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 DegreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime, Space.Self);
}
