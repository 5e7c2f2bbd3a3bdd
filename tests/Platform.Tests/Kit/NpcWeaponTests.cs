/*
 * Counts the frames in which an NPC's weapon raises Fired over two volleys, with and without a
 * magazine that runs dry.
 */
using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Kit;

public class NpcWeaponTests
{
    private sealed class Dummy : NpcAgent
    {
        public override void StartSpawn() { }
        public override void GoToPosition(Vector3 position, bool runToPos) { }
        public override void CommandNPC() { }
        public override void OnKilled() { }
    }

    [Theory]
    // shots a burst has, magazine (0: never reloads) → frames of the shots of two volleys, 1 s apart
    [InlineData(1, 0, new long[] { 0, 10 })]
    [InlineData(3, 0, new long[] { 0, 1, 2, 10, 11, 12 })]
    [InlineData(3, 2, new long[] { 0, 1 })]
    public void A_volley_fires_its_whole_burst_apart_and_a_magazine_run_dry_cuts_it(int burst, int magazine, long[] frames)
    {
        NpcWeapon gun = null!;
        var h = new Harness(registerGame: false, dt: 0.125f).Scene("t", s =>
        {
            var target = s.Engine.Create("Target");
            target.Transform.Position = new Vector3(0, 0, 10);
            var o = s.Engine.Create("Npc");
            o.Add(new Dummy()).target = target.Transform;
            // The burst interval equals one frame, so three shots fall on frames 0, 1 and 2; a
            // magazine of 2 stops after frame 1.
            gun = o.Add(new NpcWeapon { burstShots = burst, burstInterval = 0.125f, magazine = magazine, fireInterval = 0.5f });
        });
        var firedAt = new List<long>();
        long start = h.Engine.Clock.FrameCount;
        gun.Fired += (_, _) => firedAt.Add(h.Engine.Clock.FrameCount - start);
        for (int frame = 0; frame < 20; frame++)
        {
            // Ten frames are 1.25 s, past the 0.5 s fireInterval, so that does not hold back the
            // second volley. With the magazine emptied it still gives no shot within the 20
            // frames.
            if (frame % 10 == 0) gun.Fire();
            h.Frame();
        }
        Assert.Equal(frames, firedAt);
    }
}
