using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>The level-complete page as the rewarded-video pay-out calls it back.</summary>
public interface ILevelCompleteRewards
{
    void rewardEarnedCash();
    /// <summary>Pays the second half of a doubled reward; runs while <c>AdsManager.isRewardForDoubleCash</c> is still set.</summary>
    void SetCash();
    void rewardEarnedDoubleCash();
}

/// <summary>The weapon screen as the rewarded-video pay-out calls it back.</summary>
public interface IWeaponScreenRewards
{
    void rewardEarnedCash();
}

/// <summary>The spin-wheel timer as the rewarded-video pay-out calls it back.</summary>
public interface ISpinWheelRewards
{
    void WatchVid_Reward();
}

/// <summary>
/// Where the ads reach screens that other parts of the game own. A screen sets its hook when it first
/// runs; a hook whose component has gone with its scene counts as absent.
/// </summary>
public static class AdHooks
{
    public static ILevelCompleteRewards? CompletePage;
    public static IWeaponScreenRewards? WeaponScreen;
    /// <summary>The spin wheel's <c>TimerCount.insti</c>.</summary>
    public static ISpinWheelRewards? SpinTimer;
    /// <summary>The main menu screen exists and is active (the cross-promotion top banner shows only then).</summary>
    public static Func<bool>? IsMainMenuActive;

    public static void Reset()
    {
        CompletePage = null;
        WeaponScreen = null;
        SpinTimer = null;
        IsMainMenuActive = null;
    }

    internal static T? Alive<T>(T? hook) where T : class =>
        hook is Component c && (c.Owner == null || c.Owner.IsGone) ? null : hook;
}
