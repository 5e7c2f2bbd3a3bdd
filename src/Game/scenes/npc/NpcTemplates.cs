using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Builds NPC templates from their kinds: the root carries the mind, navigation, health, weapon,
/// ragdoll and the living hit shapes (a capsule and a "head" sphere); the model child carries the
/// animator and the posed figure, whose limbs become the ragdoll at death.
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
        root.Add(new CapsuleCollider { Kind = BodyKind.Kinematic, Height = 1.8f * s, Radius = 0.3f * w, Center = new Vector3(0, 0.9f * s, 0) });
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
        SceneObject Part(string name, SceneObject parent, Vector3 at, MeshShape shape, Vector3 size, Vector3 offset, ColorRgba color, Collider col)
        {
            var p = e.Create(name, parent);
            p.Layer = PhysicsLayers.Npc;
            p.Transform.LocalPosition = at;
            p.Add(new MeshRenderer { Shape = shape, Size = size, Offset = offset, Color = color, Surface = color == k.Skin ? Surface.Skin : Surface.Cloth });
            col.Enabled = false;
            col.Kind = BodyKind.Kinematic;
            col.Center = offset;
            col.Mass = size.X * size.Y * size.Z * 120f + 1f;
            p.Add(col);
            limbs.Add(col);
            return p;
        }

        var hips = Part("Hips", model, new Vector3(0, 0.95f * s, 0), MeshShape.Box, new Vector3(0.36f * w, 0.2f * s, 0.22f * w), Vector3.Zero, k.Pants,
            new BoxCollider { Size = new Vector3(0.36f * w, 0.2f * s, 0.22f * w) });
        var torso = Part("Torso", hips, new Vector3(0, 0.08f * s, 0), MeshShape.Box, new Vector3(0.46f * w, 0.56f * s, 0.26f * w), new Vector3(0, 0.28f * s, 0), k.Shirt,
            new BoxCollider { Size = new Vector3(0.46f * w, 0.56f * s, 0.26f * w) });
        var head = Part("Head", torso, new Vector3(0, 0.6f * s, 0), MeshShape.Sphere, new Vector3(0.27f * s, 0.3f * s, 0.27f * s), new Vector3(0, 0.14f * s, 0.02f * s), k.Skin,
            new SphereCollider { Radius = 0.14f * s });
        head.Tag = "head";
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = e.Create(side < 0 ? "EyeL" : "EyeR", head);
            eye.Transform.LocalPosition = new Vector3(0.055f * side * s, 0.17f * s, 0.125f * s);
            eye.Add(new MeshRenderer { Shape = MeshShape.Sphere, Size = new Vector3(0.045f * s), Color = k.Eyes, Unlit = k.Faction != 1 });
        }
        var armL = Part("ArmL", torso, new Vector3(-0.28f * w, 0.5f * s, 0), MeshShape.Capsule, new Vector3(0.12f * w, 0.64f * s, 0.12f * w), new Vector3(0, -0.3f * s, 0), k.Skin,
            new CapsuleCollider { Radius = 0.06f * w, Height = 0.64f * s });
        var armR = Part("ArmR", torso, new Vector3(0.28f * w, 0.5f * s, 0), MeshShape.Capsule, new Vector3(0.12f * w, 0.64f * s, 0.12f * w), new Vector3(0, -0.3f * s, 0), k.Skin,
            new CapsuleCollider { Radius = 0.06f * w, Height = 0.64f * s });
        var legL = Part("LegL", hips, new Vector3(-0.1f * w, -0.04f * s, 0), MeshShape.Capsule, new Vector3(0.15f * w, 0.92f * s, 0.15f * w), new Vector3(0, -0.44f * s, 0), k.Pants,
            new CapsuleCollider { Radius = 0.075f * w, Height = 0.92f * s });
        var legR = Part("LegR", hips, new Vector3(0.1f * w, -0.04f * s, 0), MeshShape.Capsule, new Vector3(0.15f * w, 0.92f * s, 0.15f * w), new Vector3(0, -0.44f * s, 0), k.Pants,
            new CapsuleCollider { Radius = 0.075f * w, Height = 0.92f * s });
        if (k.HoldsGun)
        {
            var gun = e.Create("Gun", armR);
            // Along the arm, so it points where the arm points.
            gun.Transform.LocalPosition = new Vector3(-0.08f * w, -0.55f * s, 0.06f);
            gun.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.07f, 0.75f, 0.11f), Offset = new Vector3(0, -0.15f, 0), Color = new ColorRgba(35, 35, 38) });
        }
        else
        {
            // Torn sleeves and a darker mouth read as undead from afar.
            var mouth = e.Create("Mouth", head);
            mouth.Transform.LocalPosition = new Vector3(0, 0.07f * s, 0.13f * s);
            mouth.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.1f * s, 0.035f * s, 0.02f * s), Color = new ColorRgba(60, 15, 15) });
        }

        root.Add(new ContactShade { Diameter = 1.1f * s });
        // Head to feet and a blow's reach, with room to spare.
        root.Add(new DrawBounds { Center = new Vector3(0, 1f * s, 0), Radius = 1.6f * s });
        var ragdoll = root.Add(new Ragdoll());
        ragdoll.Parts.AddRange(limbs);
        model.Add(new NpcFigure
        {
            hips = hips.Transform, torso = torso.Transform, head = head.Transform, armL = armL.Transform, armR = armR.Transform,
            legL = legL.Transform, legR = legR.Transform, hunch = k.Hunch, reachingArms = k.ReachingArms, holdsGun = k.HoldsGun,
            stride = 0.9f * s, hipHeight = 0.95f * s, ragdoll = ragdoll,
        });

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
