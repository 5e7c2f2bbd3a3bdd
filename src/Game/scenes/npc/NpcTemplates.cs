using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Builds NPC templates from their kinds: the root carries the mind, navigation, health, weapon,
/// ragdoll and the living hit shapes (a capsule and a "head" sphere); the model child carries the
/// animator and the posed figure (<see cref="NpcBody"/>), whose limbs become the ragdoll at death.
/// </summary>
public static class NpcTemplates
{
    private static readonly Dictionary<NpcKind, Template> Cache = new();

    public static Template For(NpcKind kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var t)) Cache[kind] = t = new Template(kind.Name, o => Build(o, kind));
            return t;
        }
    }

    public static void Build(SceneObject root, NpcKind k)
    {
        var e = root.Engine;
        float s = k.Scale, w = k.Scale * k.Build;
        root.Layer = PhysicsLayers.Npc;
        root.Tag = k.Faction == 1 ? "Ally" : "Enemy";
        // The body's capsule stops at the neck: the head sphere above it must be what a shot at the face meets.
        root.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.5f * s, Radius = 0.3f * w, Center = new Vector3(0, 0.75f * s, 0) });
        root.Add(new NavAgent { Radius = 0.34f * w, Speed = k.RunSpeed, Acceleration = 30f, AngularSpeed = 420f });

        var headHit = e.Create("HeadHit", root);
        headHit.Tag = "head";
        headHit.Layer = PhysicsLayers.Npc;
        headHit.Transform.LocalPosition = new Vector3(0, 1.62f * s, 0.08f * s);
        headHit.Add(new SphereCollider { Kind = BodyKind.Kinematic, Radius = 0.15f * s });

        // ---- the figure ----
        var model = e.Create("Model", root);
        model.Add(new Animator());
        var limbs = new List<Collider>();
        var rig = NpcBody.Build(model, k, limbs);

        root.Add(new ContactShade { Diameter = 1.1f * s });
        // Head to feet and a blow's reach, with room to spare.
        root.Add(new DrawBounds { Center = new Vector3(0, 1f * s, 0), Radius = 1.6f * s });
        var ragdoll = root.Add(new Ragdoll());
        ragdoll.Parts.AddRange(limbs);
        model.Add(new NpcFigure { rig = rig, kind = k, ragdoll = ragdoll });

        root.Add(new NpcHealth { hitPoints = k.HitPoints });
        root.Add(new NpcWeapon
        {
            melee = k.Melee, damage = k.Damage, range = k.Reach, fireInterval = k.FireInterval, burstShots = k.Burst,
            fireSnd = k.Melee ? NpcSounds.Blow : NpcSounds.AllyShot, spread = k.Melee ? 0f : 2.5f,
        });
        var ai = new AI
        {
            factionNum = k.Faction, walkSpeed = k.WalkSpeed, runSpeed = k.RunSpeed, shootRange = k.ShootRange,
            attackRange = k.AttackRange, listenRange = k.AttackRange, eyeHeight = 1.55f * s, delayShootTime = k.DelayShootTime,
            shotDuration = k.ShotDuration, objectWithAnims = model.Transform, tauntSnds = k.Taunts, alertSnds = k.Alerts,
            footSteps = k.Steps, walkStepTime = k.WalkStepTime, runStepTime = k.RunStepTime, tauntChance = k.TauntChance,
            tauntDelay = k.TauntDelay, pickNextDestDist = 2.5f,
        };
        if (k.Faction == 1)
        {
            ai.followOnUse = true;
            ai.followFx1 = NpcSounds.Follow1; ai.followFx2 = NpcSounds.Follow2;
            ai.stayFx1 = NpcSounds.Stay1; ai.stayFx2 = NpcSounds.Stay2;
            ai.jokeFx = NpcSounds.Joke1; ai.jokeFx2 = NpcSounds.Joke2;
            ai.moveToFx1 = NpcSounds.MoveTo1; ai.moveToFx2 = NpcSounds.MoveTo2;
            ai.shootAngle = 6f;
        }
        root.Add(ai);

        if (k.HealthBar) HealthBar(root, 2.15f * s, k.Faction == 1 ? new ColorRgba(70, 170, 80) : new ColorRgba(200, 40, 40));
    }

    private static void HealthBar(SceneObject root, float height, ColorRgba color)
    {
        var e = root.Engine;
        var canvas = e.Create("HealthCanvas", root);
        canvas.Transform.LocalPosition = new Vector3(0, height, 0);
        canvas.Add(new UiCanvas { WorldSpace = true, WorldScale = 0.01f, ReferenceSize = new Vector2(100, 12) });
        var bar = e.Create("Bar", canvas);
        bar.Add(new UiBox { Size = new Vector2(100, 12) });
        bar.Add(new UiSlider { Interactable = false, ShowKnob = false, FillColor = color, Max = 1f });
        root.Add(new CharacterDamageHealthbar { canvas = canvas });
    }
}
