using ZombieSiege.Game.Core;

namespace ZombieSiege.Game.Scenes;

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
