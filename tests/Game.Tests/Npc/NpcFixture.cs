/*
 * Builds the small world the NPC tests run in: a harness scene with a floor, a roster and a player
 * whose state is plain fields. A test adds walls, NPCs or spawners, sets the player's fields and
 * then runs time with Tick or the harness. NPC code sees the player through INpcPlayer, whose
 * properties read those fields at each call, so a change takes effect at once.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Npc;

/// <summary>A player stand-in whose senses the tests set by hand.</summary>
public sealed class FakePlayer : Component, INpcPlayer
{
    public CapsuleCollider? capsule;
    public Transform? lean;
    public Collider? leanCollider;
    /// <summary>
    /// A time of -100 puts the last drop and the last shot far in the past, so neither counts as
    /// recent until a test sets it.
    /// </summary>
    public float leanAmount, dropTime = -100f, shootStart = -100f;
    public bool sprinting, crouched, prone, silenced, dead;
    /// <summary>
    /// Any object stands for a held weapon; null means empty hands.
    /// </summary>
    public object? weapon = new object();
    public float damageTaken;
    public int hitsTaken;

    public SceneObject PlayerObject => Owner;
    public Collider? Capsule => capsule;
    public float CapsuleHeight => capsule?.Height ?? 0f;
    public Transform? LeanPivot => lean;
    public Collider? LeanCollider => leanCollider;
    public float LeanAmount => leanAmount;
    public float DropTime => dropTime;
    public bool Sprinting => sprinting;
    public bool Crouched => crouched;
    public bool Prone => prone;
    public object? CurrentWeapon => weapon;
    public float WeaponShootStartTime => shootStart;
    public bool WeaponSilenced => silenced;
    public bool IsDead => dead;
    /// <summary>
    /// Adds up the hits and leaves dead alone, so the player survives any damage until a test sets
    /// that field.
    /// </summary>
    public void TakeNpcHit(float damage, SceneObject attacker, Vector3 point) { damageTaken += damage; hitsTaken++; }
}

/// <summary>
/// A flat 80 × 80 yard with a roster, a player at the origin facing +Z and NPCs made to order.
/// Runs at 30 frames per second so whole engagements stay cheap.
/// </summary>
public sealed class NpcFixture
{
    public readonly Harness H;
    /// <summary>
    /// Filled in while the scene is built, before extra is called, so extra can already use the
    /// player and the roster.
    /// </summary>
    public FakePlayer Player = null!;
    public NpcRoster Roster = null!;
    public readonly List<SceneObject> Walls = new();

    public NpcFixture(Action<Scene, NpcFixture>? extra = null, int seed = 3)
    {
        H = new Harness(seed, registerGame: false, dt: 1f / 30f);
        // Done before the scene is made, so that the objects built below start from the reset
        // state.
        ShooterKit.Reset();
        H.Scene("npc-test", s =>
        {
            var e = s.Engine;
            var floor = e.Create("Floor");
            // The box is 1 thick and centred half a unit down, which puts its top at height 0,
            // where feet stand.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.Add(new BoxCollider { Size = new Vector3(80, 1, 80) });
            Roster = e.Create(NpcRoster.ObjectName).Add(new NpcRoster());
            var p = e.Create("Player");
            p.Tag = "Player";
            p.Layer = PhysicsLayers.Player;
            var cap = p.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            Player = p.Add(new FakePlayer { capsule = cap });
            var lean = e.Create("Lean", p);
            lean.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            Player.lean = lean.Transform;
            // Comes last, so what it adds can rely on the floor, roster and player being there.
            extra?.Invoke(s, this);
        });
    }

    public Engine E => H.Engine;

    /// <summary>A wall box (static, layer 0) on the floor.</summary>
    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var w = E.Create("Wall");
        w.Transform.Position = center;
        w.Add(new BoxCollider { Size = size });
        Walls.Add(w);
        return w;
    }

    /// <summary>An NPC at the place, facing the yaw; <paramref name="setup"/> sets its tuning before its hooks run.</summary>
    public AI Npc(Vector3 at, float yaw = 0f, Action<AI>? setup = null, bool withAgent = true, string name = "NPC")
    {
        // The AI is left out of the template and added at instantiation, so that setup can reach
        // it first.
        var t = new Template(name, o =>
        {
            o.Layer = PhysicsLayers.Npc;
            o.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f, Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            if (withAgent) o.Add(new NavAgent());
            o.Add(new Animator());
            o.Add(new NpcHealth { hitPoints = 100 });
            o.Add(new NpcWeapon { melee = true, range = 3f, damage = 5f, fireInterval = 0.2f });
        });
        AI? ai = null;
        E.Instantiate(t, at, Rotation3.Yaw(yaw), null, o =>
        {
            ai = new AI();
            // The AI has no owner yet here, so setup should set its own fields and not look for
            // other components.
            setup?.Invoke(ai);
            o.Add(ai);
        });
        return ai!;
    }

    /// <summary>A spawner on the floor at <paramref name="at"/> that spawns the kinds in turn.</summary>
    public NpcSpawnPoint Spawner(string name, Vector3 at, bool huntPlayer, float spread, params NpcKind[] kinds)
    {
        var o = E.Create(name);
        o.Transform.Position = at;
        var sp = o.Add(new NpcSpawnPoint { huntPlayer = huntPlayer, spread = spread });
        foreach (var k in kinds) sp.templates.Add(NpcTemplates.For(k));
        return sp;
    }

    /// <summary>
    /// Gives -1 when the NPC has no animator, which keeps that case apart from state 0.
    /// </summary>
    public int AnimState(AI ai) => ai.AnimatorComponent?.GetInt("AnimState") ?? -1;

    /// <summary>
    /// Returns the fixture so calls can be chained; one second is 30 frames.
    /// </summary>
    public NpcFixture Tick(float seconds) { H.Tick(seconds); return this; }
}

