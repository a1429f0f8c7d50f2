using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over every camera; world space equals screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A plane in front of <see cref="Canvas.WorldCamera"/> that fills its view; 3D objects under it appear among the UI.</summary>
    ScreenSpaceCamera = 1,
}

/// <summary>
/// The root of a user interface: gives its rectangle the size of the screen (in canvas units, see
/// <see cref="CanvasScaler"/>) and places it on the screen. Put it on a <see cref="SceneObject.CreateUI"/>
/// object at the top of a hierarchy; children are laid out by <see cref="UISystem"/>.
/// </summary>
public sealed class Canvas : Behaviour, IRootRect
{
    private static int _nextOrder;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The UI camera of a camera canvas; without one the canvas behaves as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a camera canvas's plane in front of its camera.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Higher orders draw on top and receive the pointer first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Breaks ties between canvases of equal order: later-enabled canvases are on top.</summary>
    [NonSerialized]
    internal int LiveOrder;

    /// <summary>Whether every rectangle under it is to be placed at the next layout pass (it has come to life).</summary>
    internal bool LayOutAll = true;

    /// <summary>Canvas units to pixels (set by a <see cref="CanvasScaler"/>, else 1).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is not null && scaler.Enabled ? scaler.ComputeScaleFactor(PixelRect.Size) : 1f;
        }
    }

    /// <summary>True when the canvas is drawn with <see cref="WorldCamera"/>.</summary>
    public bool UsesCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is not null && WorldCamera;

    /// <summary>The camera the canvas is drawn with, or null for overlay.</summary>
    public Camera? DrawCamera => UsesCamera ? WorldCamera : null;

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect PixelRect => UsesCamera ? WorldCamera!.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);

    public Vector2 RootSize
    {
        get
        {
            float sf = ScaleFactor;
            var px = PixelRect.Size;
            return sf > 0f ? px / sf : px;
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Lays out every canvas now (normally done once a frame before drawing).</summary>
    public static void ForceUpdateCanvases() => UISystem.Instance.UpdateLayout();

    /// <summary>Lays out every canvas now.</summary>
    public void ForceUpdate() => UISystem.Instance.UpdateLayout();

    internal override void EngineSetLive(bool live)
    {
        var ui = UISystem.Instance;
        if (live)
        {
            LiveOrder = ++_nextOrder;
            LayOutAll = true;
            ui.AddCanvas(this);
            World.Current.GetSystem<EventSystem>();
        }
        else
        {
            ui.RemoveCanvas(this);
        }
    }

    internal override void EngineDestroy() => UISystem.Instance.RemoveCanvas(this);
}
