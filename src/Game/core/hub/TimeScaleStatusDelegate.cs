namespace Game.Core;

/// <summary>True asks for the game to stop; false releases one such request.</summary>
public delegate void TimeScaleStatusDelegate(bool stopTimeScale);
