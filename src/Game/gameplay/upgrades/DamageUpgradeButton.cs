/*
 * Publishes the damage level through ActionManager.DamageLevel, at Init and again after each
 * press.
 */
namespace Game.Gameplay;

using Game.Core;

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
        // Read after the increase and captured, so the delegate keeps returning this number.
        int level = GetLevel();
        ActionManager.DamageLevel = () => level;
    }
}
