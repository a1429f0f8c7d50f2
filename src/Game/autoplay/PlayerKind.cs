namespace Game.Autoplay;

/// <summary>Which built-in player plays: the expert, who plays as well as the input allows, or the novice.</summary>
public enum PlayerKind
{
    Expert = 0,
    Novice = 1,
}
