/*
 * Six directions numbered 0 to 5, Up being the default.
 */
namespace Game.Extensions;

public enum FaceType
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    Forward = 4,
    Back = 5,
}
