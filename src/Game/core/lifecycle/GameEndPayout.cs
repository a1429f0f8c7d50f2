namespace Game.Core;

using Game.Gameplay;

/// <summary>
/// The end panel's payout: what the level's boss paid for the damage it took, shown beside the coin
/// sign while the coins fly to the counter. It reads the boss each frame, since the fail panel can
/// show before the boss has paid.
/// </summary>
public sealed class GameEndPayout : Behaviour
{
    public Text amountText = null!;

    [NonSerialized] private Enemy? enemy;
    [NonSerialized] private int shown = -1;

    protected override void OnEnable()
    {
        enemy = FindObjectOfType<Enemy>(true);
        shown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        int payout = enemy ? enemy!.LastPayout : 0;
        if (payout != shown && amountText)
        {
            shown = payout;
            amountText.text = "+" + payout.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
