namespace Game.Gameplay;

/// <summary>Gear size: a larger ring with more slots; stops at the ninth ring.</summary>
public sealed class SizeUpgradeButton : UpgradeButton
{
    public override void Init(MagazineData data)
    {
        base.Init(data);
        magazine.InitSize(data.sizeLevel);
    }

    public override void ButtonAction()
    {
        ButtonAnim();
        IncreaseDataLevel(ReadData());
        magazine.SetGearSizeLevel(GetLevel());
        if (IsMax())
        {
            SetMaxState();
        }
    }

    public override bool IsMax() => GetLevel() > 7;
}
