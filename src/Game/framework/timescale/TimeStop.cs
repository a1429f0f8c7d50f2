namespace Game.Framework;

using Game.Core;

/// <summary>
/// A panel's hold on the game's time. Through the time-scale controller it is one counted stop, so
/// closing the panel never puts back a time scale that something else changed meanwhile (an ad that
/// closed behind the panel would otherwise leave the game frozen at the 0 the panel found). A scene
/// without the controller gets the time scale set and put back directly. Holding twice is one hold.
/// </summary>
public struct TimeStop
{
    private bool _held;
    private bool _direct;
    private float _before;

    public readonly bool Held => _held;

    public void Hold()
    {
        if (_held)
        {
            return;
        }

        _held = true;
        if (ActionManager.ChangeTimeScaleStatus is { } stop)
        {
            _direct = false;
            stop(true);
        }
        else
        {
            _direct = true;
            _before = Time.TimeScale;
            Time.TimeScale = 0f;
        }
    }

    public void Release()
    {
        if (!_held)
        {
            return;
        }

        _held = false;
        if (_direct)
        {
            Time.TimeScale = _before;
        }
        else
        {
            ActionManager.ChangeTimeScaleStatus?.Invoke(false);
        }
    }
}
