using Engine.Rendering;

namespace Game.Core;

using Game.Extensions;

/// <summary>Holds the camera that renders the user interface.</summary>
public sealed class ObjectManager : Singleton<ObjectManager>
{
    public Camera OrthoCamera = null!;
}
