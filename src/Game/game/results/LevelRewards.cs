using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// Base cash reward of each career level, the value a level scene gives its result page's
/// <c>Level1_Score</c> .. <c>Level25_Score</c>. Placeholders until the levels are balanced; edit here.
///
/// Gun prices 10000 (gun 2) and 40000 (gun 3). One win of each level, no videos:
///   levels 1-4:  2500 + 2500 + 2500 + 3000 = 10500 -> gun 2 before level 5, 500 left;
///   levels 5-9:  7000 + 7500 + 8000 + 8500 + 9000 = 40000 -> with the 500, gun 3 before level 10.
/// </summary>
public static class LevelRewards
{
    private static readonly int[] s_base =
    {
        2500, 2500, 2500, 3000, 7000,     // levels 1-5
        7500, 8000, 8500, 9000, 10000,    // levels 6-10
        11000, 12000, 13000, 14000, 15000, // levels 11-15
        16000, 17000, 18000, 19000, 20000, // levels 16-20
        21000, 22000, 23000, 24000, 25000, // levels 21-25
    };

    /// <summary>A fresh copy of the 25 base rewards, level 1 first.</summary>
    public static int[] Base() => (int[])s_base.Clone();
}

/// <summary>The reward arithmetic of a result, apart from the page that shows it.</summary>
public static class Rewards
{
    public static bool IsCareerLevel(int n) => n >= 1 && n <= SceneNames.CareerLevels;

    /// <summary>Full reward on the first win of a level, half (rounded down) from the second on.</summary>
    public static int Career(int baseReward, int timesWon) => timesWon < 2 ? baseReward : baseReward / 2;

    /// <summary>Ten cash per whole second survived; a run too long for an int pays the largest one.</summary>
    public static int Survival(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        long whole = (long)Math.Min(seconds, 1e12f);
        return (int)Math.Min(10L * whole, int.MaxValue);
    }

    /// <summary>Winning the newest open level opens the next; replaying an older one changes nothing.</summary>
    public static int Unlocked(int unlocked, int won) => won < unlocked ? unlocked : won + 1;
}
