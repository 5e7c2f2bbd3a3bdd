/*
 * Checks costs and rules that show when NPCs share a scene with others or with the player. The
 * first class makes a crowd chase a circling player and measures memory per frame, the second
 * records when each NPC makes its watch passes, and the third checks collision between a zombie's
 * parts and the player's capsule. Each builds its own `NpcFixture`, so no state passes between
 * them.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcCrowdTests
{
    [Fact]
    public void A_crowd_hunting_a_moving_player_round_cover_allocates_nothing_per_frame()
    {
        var spawners = new List<NpcSpawnPoint>();
        var f = new NpcFixture((s, fx) =>
        {
            // Crates between the spawners and the player: the crowd needs fields and searches, not straight lines.
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f + 0.2f;
                fx.Wall(new Vector3(MathF.Cos(a) * 12f, 0.6f, MathF.Sin(a) * 12f), new Vector3(4f, 1.2f, 1.2f)).Layer = PhysicsLayers.Cover;
            }
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.Tau / 4f;
                spawners.Add(fx.Spawner("Spawner" + i, new Vector3(MathF.Cos(a) * 25f, 0, MathF.Sin(a) * 25f), true, 3f, NpcKinds.Walker, NpcKinds.Runner));
            }
        });
        f.H.Frame();
        // The spawners take turns, so each of the four sends ten.
        for (int i = 0; i < 40; i++) spawners[i % spawners.Count].Spawn();
        float angle = 0f;
        void Frame()
        {
            angle += 0.01f;
            // The player circles at 4 units from the centre, about 0.04 units a frame, so the
            // crowd's goal keeps changing and its paths cannot settle.
            f.Player.Transform.Position = new Vector3(MathF.Cos(angle) * 4f, 0, MathF.Sin(angle) * 4f);
            f.H.Frame();
            // Sounds queued by the crowd are thrown away each frame; left to pile up, they could
            // make the queue grow and be counted as memory used by the frame.
            f.E.Audio.DiscardQueued();
        }
        // These frames run before measuring, so that first-time costs are over and the crowd is
        // already fighting when the count starts.
        for (int i = 0; i < 300; i++) Frame();
        Assert.True(f.Player.hitsTaken > 0, "the crowd reached the player");

        long perFrame = Allocations.PerFrame(Frame, framesPerWindow: 90);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}

public class NpcPassPhaseTests
{
    [Fact]
    public void Npcs_placed_together_spread_their_passes_yet_each_keeps_its_0_3_s_period()
    {
        var f = new NpcFixture();
        f.H.Dt = 1f / 60f;
        var crowd = new List<AI>();
        for (int i = 0; i < 12; i++) crowd.Add(f.Npc(new Vector3(-22f + i * 4f, 0, 20), setup: a => a.factionNum = 1));
        // A watch pass sets attackRangeAmt; clearing it after each frame shows the frames that had one.
        var passes = crowd.Select(_ => new List<float>()).ToList();
        // The mark is set before the first frame too, so a value left from spawning is not taken
        // for a pass.
        foreach (var a in crowd) a.attackRangeAmt = -1f;
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            f.H.Frame();
            for (int i = 0; i < crowd.Count; i++)
            {
                if (crowd[i].attackRangeAmt >= 0f) passes[i].Add(f.H.Time);
                crowd[i].attackRangeAmt = -1f;
            }
        }
        for (int i = 0; i < crowd.Count; i++)
        {
            var p = passes[i];
            // Four seconds hold about 13 passes of 0.3 s; asking for ten leaves room for the
            // longer first wait and ensures that the entries read below exist.
            Assert.True(p.Count >= 10, $"NPC {i} made {p.Count} passes");
            // The first wait carries the phase drawn at spawn; each one after is the plain period, to the frame.
            Assert.InRange(p[1] - p[0] - AI.PassPeriod - crowd[i].passPhase, -0.001f, f.H.Dt + 0.001f);
            // A pass runs on the first frame after its wait is over, so a gap may be up to one
            // frame longer than the period but not shorter.
            for (int k = 2; k < p.Count; k++) Assert.InRange(p[k] - p[k - 1], AI.PassPeriod - 0.001f, AI.PassPeriod + f.H.Dt + 0.001f);
        }
        // Spawned in one frame, their passes fall in many different frames of the period.
        int frames = passes.Select(p => (int)MathF.Round((p[3] % AI.PassPeriod) / f.H.Dt)).Distinct().Count();
        // A period holds 18 frames of 1/60 s. A pass at 1.25 s lies 0.05 s into its period, which
        // is frame 3; the twelve NPCs must land on at least six different ones.
        Assert.True(frames >= 6, $"passes fall in only {frames} frames of the period");
    }
}

public class NpcPlayerCollisionTests
{
    [Fact]
    public void An_npc_on_watch_stops_colliding_with_the_players_capsule_with_all_its_parts()
    {
        var f = new NpcFixture();
        f.H.Frame();
        var zombie = f.E.Instantiate(NpcTemplates.For(NpcKinds.Walker), new Vector3(0, 0, 6), Rotation3.Yaw(180f));
        f.Tick(1f);
        var parts = new List<Collider>();
        // Inactive parts are included, so one that is switched on later is covered by the check as
        // well.
        zombie.GetAllInChildren(parts, includeInactive: true);
        // Without this, a zombie with few or no colliders would let the loop below pass while
        // proving little.
        Assert.True(parts.Count > 2);
        var world = PhysicsWorld.Of(f.E)!;
        foreach (var part in parts)
            Assert.True(world.IsCollisionIgnored(part, f.Player.capsule!), $"{part.Owner.Name} still collides with the player");
    }
}
