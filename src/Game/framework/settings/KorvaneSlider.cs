namespace Game.Framework;

/// <summary>Marks a setting row's volume slider.</summary>
public sealed class KorvaneSlider : Behaviour
{
}
