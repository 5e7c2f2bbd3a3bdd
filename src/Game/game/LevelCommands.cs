using ZombieSiege.Game.Bot;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>The script steps and switches that act on a running level: kill-all, die and the automatic player.</summary>
public static class LevelCommands
{
    private static readonly List<NpcHealth> Scratch = new();

    public static void Install()
    {
        GameCommands.KillAll = KillAll;
        GameCommands.PlayerDie = PlayerDie;
        GameCommands.EnableBot = BotPlayer.Enable;
        GameCommands.Counters = _ => (ShooterKit.KillCounter, ShooterKit.HeadshotCounter);
    }

    /// <summary>Every live enemy dies through the kit's damage path, as the player's kills.</summary>
    public static bool KillAll(Engine engine)
    {
        if (GameManager.instance == null || GameManager.instance.Owner.IsGone) return false;
        var player = engine.FindComponent<PlayerVitals>()?.Owner;
        Scratch.Clear();
        Scratch.AddRange(NpcHealth.LiveIn(engine.ActiveScene));
        foreach (var npc in Scratch)
            if (!npc.IsDead && npc.Agent is not { factionNum: 1 }) npc.ApplyDamage(new DamageInfo { Amount = npc.hitPoints + 1f, Attacker = player, FromPlayer = true });
        Scratch.Clear();
        return true;
    }

    public static bool PlayerDie(Engine engine)
    {
        var vitals = engine.FindComponent<PlayerVitals>();
        if (vitals == null) return false;
        vitals.Die();
        return true;
    }
}
