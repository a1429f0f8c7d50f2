namespace Engine.UI;

/// <summary>Fades and switches off the pointer for a whole subtree of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    /// <summary>Controls inside react to the pointer only when every group above them allows it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing inside catches the pointer (it passes to what lies below).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the alpha and switches of groups higher up from reaching inside.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything inside to this rectangle (drawing and the pointer), as scroll views need.</summary>
public sealed class RectMask2D : Behaviour
{
}
