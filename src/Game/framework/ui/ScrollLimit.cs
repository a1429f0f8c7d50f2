/*
 * Clamps the vertical scrollbar's value whenever the scroll view reports a change; Awake finds the
 * ScrollRect that Start then subscribes to.
 */
using Engine.UI;

namespace Game.Framework;

/// <summary>Keeps a vertical scroll view's scrollbar within two limits.</summary>
public sealed class ScrollLimit : Behaviour
{
    public float scrollMinThreshold;
    public float scrollMaxThreshold = 1f;
    public ScrollRect m_ScrollRect = null!;

    protected override void Awake() => m_ScrollRect = GetComponent<ScrollRect>()!;

    protected override void Start() => m_ScrollRect.OnValueChanged.AddListener(OnValueChanged);

    public void OnValueChanged(Vector2 scrollPos)
    {
        var bar = m_ScrollRect.VerticalScrollbar;
        if (bar)
        {
            // With limits 0.2 and 1, a bar at 0.05 goes back to 0.2. Math.Clamp throws if the
            // minimum exceeds the maximum.
            bar!.Value = Math.Clamp(bar.Value, scrollMinThreshold, scrollMaxThreshold);
        }
    }
}
