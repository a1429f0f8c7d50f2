namespace Game.Gameplay;

/// <summary>Movement speed: the new level takes effect at the next level load.</summary>
public sealed class SpeedUpgradeButton : UpgradeButton
{
    public override void Init(MagazineData data)
    {
        base.Init(data);
        magazine.InitSpeed(data.speedLevel);
    }

    public override void ButtonAction()
    {
        ButtonAnim();
        int before = GetLevel();
        IncreaseDataLevel(ReadData());
        magazine.SetSpeed(before);
    }
}
