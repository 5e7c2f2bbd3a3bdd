using ZombieSiege.Game.Core;

namespace ZombieSiege.Game.Play;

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
