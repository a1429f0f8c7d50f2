/*
 * Tells GameEndButtonController which reload to start; anything but RetryButton moves on a level.
 */
namespace Game.Core;

public enum GameEndButtonType
{
    NextButton = 0,
    RetryButton = 1,
}
