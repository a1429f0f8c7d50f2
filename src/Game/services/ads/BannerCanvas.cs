namespace Game.Services;

using Game.Extensions;
using Game.Framework;

/// <summary>
/// Owns the bottom screen area kept free for the banner and sizes it by device class: 67 layout
/// units on a tablet, 160 on a phone taller than 16:9, 150 on a 16:9 phone. Kept across scene loads.
/// </summary>
public sealed class BannerCanvas : Behaviour
{
    public const float TabletHeight = 67f;
    public const float TallPhoneHeight = 160f;
    public const float PhoneHeight = 150f;

    public RectTransform? bannerArea;

    public static BannerCanvas? Instance => GameServices.Registered<BannerCanvas>();

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(SceneObject);
            return;
        }

        GameServices.Register(this);
        SizeBannerArea();
        DontDestroyOnLoad(SceneObject);
    }

    /// <summary>The banner area's height for the running device.</summary>
    public static float BannerAreaHeight() => CheckIsIpad() ? TabletHeight : CheckAboveIphone8() ? TallPhoneHeight : PhoneHeight;

    public static bool CheckIsIpad() => SystemControlManager.CheckIsIpad();

    public static bool CheckAboveIphone8() => SystemControlManager.CheckAboveIphone8();

    public static float DeviceDiagonalSizeInInches() => SystemControlManager.DeviceDiagonalSizeInInches();

    public void ActivateBanner(bool activate)
    {
        if (bannerArea)
        {
            bannerArea!.SceneObject.SetActive(activate);
        }
    }

    private void SizeBannerArea()
    {
        if (bannerArea)
        {
            bannerArea!.SizeDelta = new Vector2(bannerArea.SizeDelta.X, BannerAreaHeight());
        }
    }
}
