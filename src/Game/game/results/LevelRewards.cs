using ZombieSiege.Game.Core;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// Base cash reward of each career level, the value a level scene gives its result page's
/// <c>Level1_Score</c> .. <c>Level25_Score</c>. The table lives in the level data (<c>career.json</c>,
/// with the balance arithmetic); a table that cannot be read leaves 0 for every level, logged there.
/// </summary>
public static class LevelRewards
{
    /// <summary>A fresh copy of the 25 base rewards, level 1 first.</summary>
    public static int[] Base()
    {
        var table = new int[SceneNames.CareerLevels];
        var rewards = ContentLibrary.Default().Career.Rewards;
        for (int i = 0; i < table.Length && i < rewards.Count; i++) table[i] = rewards[i];
        return table;
    }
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
