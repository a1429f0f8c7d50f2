namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;

/// <summary>Sets up the magazine and the upgrade buttons at level start and hides them when the level starts.</summary>
public sealed class UpgradeSystemController : Behaviour
{
    public Transform buttonsParent = null!;
    public List<UpgradeButton> buttons = new();

    protected override void Start()
    {
        GameManager.Instance.GameStart += () => buttonsParent.SceneObject.SetActive(false);
        var magazine = Magazine.Instance!;
        magazine.InitGame();
        magazine.SaveSystem.CompletePendingPurchase();
        var data = magazine.SaveSystem.GetMagazineData(new MagazineData());
        foreach (var b in buttons)
        {
            b.Init(data);
        }
    }
}
