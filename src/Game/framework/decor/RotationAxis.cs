/*
 * Names the axis that TweenController.Axis turns into a unit vector; unlisted values give Y.
 */
namespace Game.Framework;

public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
