/*
 * Turns the wheel's result into cash. Each SpinResult method hands its sector number to Pay, which
 * credits the prize, opens the pop-up and refreshes the total. The total is also refreshed when
 * the component is enabled, and _shownCash spares the label a rewrite when the amount has not
 * changed. Handlers is zero-based, so index 0 holds the handler of sector 1.
 */
using System.Globalization;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The spin page's prizes: sector N pays N × 100 cash into "totalcash" and shows the pop-up.</summary>
public partial class SpinWheelController : Component
{
    public SceneObject? rewardpanel;
    public UiText? Rewarded_Coins;
    public UiText? TotalCoins;

    /// <summary>
    /// The amount last written to TotalCoins. It starts at a value no ordinary balance has, so the
    /// first refresh writes the label.
    /// </summary>
    private int _shownCash = int.MinValue;

    public override void OnEnabled() => DisplyTotalCoins();

    public void DisplyTotalCoins()
    {
        int cash = Engine.Store.GetInt(StoreKeys.TotalCash, 0);
        if (TotalCoins == null || (cash == _shownCash && TotalCoins.Text.Length > 0)) return;
        _shownCash = cash;
        TotalCoins.Text = " " + Number(cash);
    }

    private string Number(int n) => Engine.Services.Get<Localization>()?.Number(n) ?? n.ToString(CultureInfo.InvariantCulture);

    private void Pay(int n)
    {
        // Sector 7, for example, pays 700.
        int prize = n * 100;
        FrontServices.AddCash(Engine, prize);
        rewardpanel?.SetActive(true);
        if (Rewarded_Coins != null) Rewarded_Coins.Text = Number(prize);
        Log(n.ToString(CultureInfo.InvariantCulture));
        // Has to follow AddCash, because it reads the balance back from the store.
        DisplyTotalCoins();
    }

    public void SpinResult1() => Pay(1);
    public void SpinResult2() => Pay(2);
    public void SpinResult3() => Pay(3);
    public void SpinResult4() => Pay(4);
    public void SpinResult5() => Pay(5);
    public void SpinResult6() => Pay(6);
    public void SpinResult7() => Pay(7);
    public void SpinResult8() => Pay(8);
    public void SpinResult9() => Pay(9);
    public void SpinResult10() => Pay(10);

    /// <summary>The ten handlers in sector order, for binding to the wheel.</summary>
    public Action[] Handlers => new Action[]
    {
        SpinResult1, SpinResult2, SpinResult3, SpinResult4, SpinResult5,
        SpinResult6, SpinResult7, SpinResult8, SpinResult9, SpinResult10,
    };
}
