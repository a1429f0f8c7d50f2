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

/// <summary>Bullet damage: each level adds 10 % to every shot.</summary>
public sealed class DamageUpgradeButton : UpgradeButton
{
    public override void Init(MagazineData data)
    {
        base.Init(data);
        magazine.InitDamage(data.damageLevel);
    }

    public override void ButtonAction()
    {
        ButtonAnim();
        IncreaseDataLevel(ReadData());
        int level = GetLevel();
        ActionManager.DamageLevel = () => level;
    }
}
