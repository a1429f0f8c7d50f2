namespace Game.Gameplay;

using Game.Extensions;

/// <summary>Collection time: one more second of countdown per level.</summary>
public sealed class TimeUpgradeButton : UpgradeButton
{
    public override void Init(MagazineData data)
    {
        base.Init(data);
        magazine.InitTime(data.timeLevel);
    }

    public override void ButtonAction()
    {
        ButtonAnim();
        IncreaseDataLevel(ReadData());
        TimeController.Instance?.IncreaseTheTime(GetLevel());
    }
}
