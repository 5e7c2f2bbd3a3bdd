using ZombieSiege.Game.Bot;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>The script steps and switches that act on a running level: kill-all, die and the automatic player.</summary>
public sealed class LevelCommands : IGameCommands
{
    private readonly List<NpcHealth> _scratch = new();

    public void EnableBot(Engine engine) => BotPlayer.Enable(engine);

    public (int Kills, int Headshots) Counters(Engine engine) => (ShooterKit.KillCounter, ShooterKit.HeadshotCounter);

    /// <summary>Every live enemy dies through the kit's damage path, as the player's kills.</summary>
    public bool KillAll(Engine engine)
    {
        if (GameManager.instance == null || GameManager.instance.Owner.IsGone) return false;
        var player = engine.FindComponent<PlayerVitals>()?.Owner;
        _scratch.Clear();
        _scratch.AddRange(NpcHealth.LiveIn(engine.ActiveScene));
        foreach (var npc in _scratch)
            if (!npc.IsDead && npc.Agent is not { factionNum: 1 }) npc.ApplyDamage(new DamageInfo { Amount = npc.hitPoints + 1f, Attacker = player, FromPlayer = true });
        _scratch.Clear();
        return true;
    }

    public bool PlayerDie(Engine engine)
    {
        var vitals = engine.FindComponent<PlayerVitals>();
        if (vitals == null) return false;
        vitals.Die();
        return true;
    }
}
