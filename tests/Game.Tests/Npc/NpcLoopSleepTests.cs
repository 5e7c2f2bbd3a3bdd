using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Npc;

public class NpcLoopSleepTests
{
    // The turn, model-yaw and footstep loops sleep while they have nothing to do and are woken by what
    // they wait on. Stepped every frame instead (as loops that look each frame), a seeded fight between
    // soldiers and a hunting crowd must come out the same to the last bit: poses, yaws, sounds, deaths.
    [Fact]
    public void A_seeded_fight_comes_out_the_same_whether_idle_loops_sleep_or_look_every_frame()
    {
        var (looking, seen) = Fight(sleep: false);
        var (sleeping, _) = Fight(sleep: true);
        Assert.Equal(looking, sleeping);
        Assert.True(seen.Turns > 0 && seen.Yawed > 0 && seen.Steps > 0 && seen.Deaths > 0,
            $"the fight turned {seen.Turns}, twisted {seen.Yawed}, stepped {seen.Steps}, killed {seen.Deaths}");
    }

    private record struct Seen(int Turns, int Yawed, int Steps, int Deaths);

    private static (ulong, Seen) Fight(bool sleep)
    {
        var zombies = new List<NpcSpawnPoint>();
        NpcSpawnPoint? soldiers = null;
        var f = new NpcFixture((s, fx) =>
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f + 0.3f;
                fx.Wall(new Vector3(MathF.Cos(a) * 10f, 0.6f, MathF.Sin(a) * 10f), new Vector3(3f, 1.2f, 1.2f)).Layer = PhysicsLayers.Cover;
            }
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.Tau / 3f;
                zombies.Add(fx.Spawner("Spawner" + i, new Vector3(MathF.Cos(a) * 22f, 0, MathF.Sin(a) * 22f), true, 3f, NpcKinds.Walker, NpcKinds.Runner));
            }
            soldiers = fx.Spawner("Soldiers", new Vector3(0, 0, 5), false, 2f, NpcKinds.Soldier);
        }, seed: 9);
        f.E.Routines.SleepUntilWoken = sleep;
        f.H.Frame();
        var crowd = new List<AI>();
        for (int i = 0; i < 24; i++) crowd.Add((AI)zombies[i % zombies.Count].Spawn()!);
        for (int i = 0; i < 4; i++) crowd.Add((AI)soldiers!.Spawn()!);
        var audio = new List<AudioEvent>();
        var seen = new Seen();
        ulong hash = 14695981039346656037UL;
        void Mix(float v) { hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
        void MixText(string? t) { foreach (char c in t ?? "") hash = (hash ^ c) * 1099511628211UL; }
        float angle = 0f;
        for (int frame = 0; frame < 600; frame++)
        {
            angle += 0.012f;
            f.Player.Transform.Position = new Vector3(MathF.Cos(angle) * 5f, 0, MathF.Sin(angle) * 5f);
            // Now and then the model's twist is retuned and a soldier is ordered about, as a level might.
            if (frame % 90 == 45) crowd[frame / 90 % crowd.Count].movingYaw = 20f + frame % 7;
            if (frame % 150 == 100) crowd[24 + frame / 150 % 4].GoToPosition(new Vector3(frame % 11 - 5, 0, 4), frame % 300 == 100);
            f.H.Frame();
            audio.Clear();
            f.E.Audio.Drain(audio);
            foreach (var ev in audio)
            {
                MixText(ev.Clip);
                Mix((float)ev.Kind); Mix(ev.Volume); Mix(ev.Pitch); Mix(ev.Position.X); Mix(ev.Position.Z);
            }
            foreach (var ai in crowd)
            {
                var p = ai.Transform.Position;
                var q = ai.Transform.Rotation;
                // A body gone back to its pool is as new: no model child until its next spawn.
                var m = ai.objectWithAnims?.LocalRotation ?? Quaternion.Identity;
                Mix(p.X); Mix(p.Z); Mix(q.Y); Mix(q.W); Mix(m.Y); Mix(m.W);
                Mix(ai.yawAmt); Mix(ai.stepInterval); Mix(ai.FootstepsPlayed); Mix(ai.attackTime);
                Mix(ai.IsLive ? 1 : 0);
                MixText(ai.target?.Owner.Name);
                if (ai.IsTurning) seen.Turns++;
                if (ai.yawAmt != 0f) seen.Yawed++;
            }
        }
        foreach (var ai in crowd)
        {
            seen.Steps += ai.FootstepsPlayed;
            if (!ai.IsLive) seen.Deaths++;
        }
        return (hash, seen);
    }
}
