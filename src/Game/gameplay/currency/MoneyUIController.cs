using Engine.UI;

namespace Game.Gameplay;

using Game.Core;
using Game.Framework;

/// <summary>The money counter: "$" and the stored money, refreshed on every money change.</summary>
public sealed class MoneyUIController : Behaviour
{
    public Text? moneyText;

    protected override void Awake()
    {
        moneyText = GetComponentInChildren<Text>(true);
        ActionManager.OnMoneyChanged += UpdateMoneyText;
        UpdateMoneyText();
    }

    public void UpdateMoneyText()
    {
        if (moneyText)
        {
            moneyText!.text = "$" + PrefManager.GetMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
