using System.Numerics;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Navigation;

public class CrowdReplayTests
{
    // Every pose and velocity of a seeded crowd, frame by frame, folded into one number. It was taken
    // from the crowd stepped agent by agent; the crowd must move the same to the last bit however its
    // stepping is arranged, or replays and seeded runs would drift apart.
    // The second crowd runs at 10 frames a second and twice the speed: long steps, cut back hard where the crowd is packed.
    [Theory]
    [InlineData(11, 30, 1f, 10421994253933649669UL)]
    [InlineData(12, 10, 2f, 737684075479483245UL)]
    public void A_seeded_crowd_moves_exactly_as_recorded(int seed, int framesPerSecond, float speed, ulong recorded)
    {
        Assert.Equal(recorded, Run(seed, framesPerSecond, speed));
    }

    internal static ulong Run(int seed, int framesPerSecond = 30, float speed = 1f)
    {
        var h = new Harness(registerGame: false, dt: 1f / framesPerSecond);
        NavWorld? world = null;
        h.Scene("crowd", s => { world = new NavWorld(NavGridBaker.Bake(NavigationTests.Yard())); NavWorld.Install(s, world); });
        var rng = new Random(seed);
        var lure = h.Engine.Create("lure");
        lure.Transform.Position = new Vector3(5, 0, -3);
        world!.AddBlocker(lure.Transform, 0.4f);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 90; i++)
        {
            var o = h.Engine.Create("agent" + i);
            o.Transform.Position = new Vector3(-9 + (float)rng.NextDouble() * 8, 0, -9 + (float)rng.NextDouble() * 18);
            var a = o.Add(new NavAgent
            {
                Speed = (2 + (float)rng.NextDouble() * 4) * speed, Acceleration = 10 + (float)rng.NextDouble() * 40,
                Radius = 0.25f + (float)rng.NextDouble() * 0.2f, StoppingDistance = rng.Next(3) == 0 ? 0.5f : 0f,
                AutoBraking = rng.Next(4) != 0,
            });
            a.Stagger = i & 7;
            if (i % 5 == 0) { a.KeepAwayFrom = lure.Transform; a.KeepAwayDistance = 1.2f; }
            agents.Add(a);
        }
        var goals = new[] { new Vector3(6, 0, -2), new Vector3(7, 0, 7), new Vector3(-7, 0, 8), new Vector3(4, 0, 4) };
        ulong hash = 14695981039346656037UL;
        void Mix(float v) { hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
        for (int frame = 0; frame < 420; frame++)
        {
            lure.Transform.Position = new Vector3(5 + MathF.Sin(frame * 0.05f) * 2, 0, -3 + MathF.Cos(frame * 0.04f) * 3);
            for (int k = 0; k < 6; k++)
            {
                var a = agents[rng.Next(agents.Count)];
                switch (rng.Next(10))
                {
                    case 0: a.IsStopped = !a.IsStopped; break;
                    case 1: a.ResetPath(); break;
                    // Leaving and joining again reorders the world's list.
                    case 2: a.Enabled = !a.Enabled; break;
                    default: a.SetDestination(goals[rng.Next(goals.Length)] + new Vector3((float)rng.NextDouble(), 0, (float)rng.NextDouble())); break;
                }
            }
            h.Frame();
            foreach (var a in agents)
            {
                var p = a.Transform.Position;
                var q = a.Transform.Rotation;
                var v = a.Velocity;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.Y); Mix(q.W); Mix(v.X); Mix(v.Z);
                Mix(a.HasPath ? 1 : 0);
            }
        }
        return hash;
    }
}
