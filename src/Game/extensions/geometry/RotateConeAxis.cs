namespace Game.Extensions;

/// <summary>The axis a cone of directions turns about.</summary>
public enum RotateConeAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
