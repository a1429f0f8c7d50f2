/*
 * Start runs SetSize unless setOnStart is off, and then a caller must run it. SetSize overwrites
 * position and scale instead of adding to them, so repeated calls do not accumulate.
 */
namespace Game.Framework;

using Game.Core;

/// <summary>Applies one of three position-and-scale pairs to its object by device class.</summary>
public sealed class ObjectSizeSetter : Behaviour
{
    public SizeSetterType sizeSetterType;
    public Vector3 lowPhonePos;
    public Vector3 highPhonePos;
    public Vector3 iPadPos;
    public Vector3 lowPhoneScale = Vector3.One;
    public Vector3 highPhoneScale = Vector3.One;
    public Vector3 iPadScale = Vector3.One;
    public SystemControlManager? systemControlManager;
    public bool setOnStart = true;

    protected override void Start()
    {
        if (setOnStart)
        {
            SetSize();
        }
    }

    public void SetSize()
    {
        systemControlManager = KorvaneManagers.Instance.SystemControlManager;
        bool ipad = systemControlManager?.IsIpad ?? SystemControlManager.CheckIsIpad();
        bool above = systemControlManager?.AboveIphone8 ?? SystemControlManager.CheckAboveIphone8();
        // The tablet test must come first, because a tablet can pass both: 1536x2048 at 264 dpi is
        // 9.7 inches across, and its ratio of 1.33 also makes above true.
        var (pos, scale) = ipad ? (iPadPos, iPadScale) : above ? (highPhonePos, highPhoneScale) : (lowPhonePos, lowPhoneScale);
        // A UI type without a RectTransform falls to the else branch and sets Transform.Position.
        if (sizeSetterType == SizeSetterType.UI && SceneObject.RectTransform is { } rect)
        {
            rect.AnchoredPosition3D = pos;
        }
        else
        {
            Transform.Position = pos;
        }

        Transform.LocalScale = scale;
    }
}
