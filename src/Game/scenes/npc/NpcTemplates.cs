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
    // The limbs of the figure being built, one list per thread (tests build side by side).
    [ThreadStatic] private static List<Collider>? _limbs;

    /// <summary>The kind's template; its spent copies can be used again (<see cref="Engine.Spawn"/>).</summary>
    public static Template For(NpcKind kind)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(kind, out var t)) Cache[kind] = t = new Template(kind.Name, (o, parts) => Build(o, kind, parts));
            return t;
        }
    }

    /// <summary>Builds one NPC of the kind on <paramref name="root"/> (not for reuse).</summary>
    public static void Build(SceneObject root, NpcKind k) => Build(root, k, null);

    // Every object and component comes from the copy's parts when it has them, and every field the
    // kind decides is set here each time: the same code builds a new copy and renews a spent one.
    private static void Build(SceneObject root, NpcKind k, CopyParts? parts)
    {
        SceneObject Obj(string name, SceneObject parent) => parts.ObjectOrNew(name, parent);
        T Add<T>(SceneObject on) where T : Component, new() => parts.AddOrNew<T>(on);

        float s = k.Scale, w = k.Scale * k.Build;
        root.Layer = PhysicsLayers.Npc;
        root.Tag = k.Faction == 1 ? "Ally" : "Enemy";
        // The body's capsule stops at the neck: the head sphere above it must be what a shot at the face meets.
        var capsule = Add<CapsuleCollider>(root);
        capsule.Kind = BodyKind.Kinematic;
        capsule.Height = 1.5f * s;
        capsule.Radius = 0.3f * w;
        capsule.Center = new Vector3(0, 0.75f * s, 0);
        var nav = Add<NavAgent>(root);
        nav.Radius = 0.34f * w;
        nav.Speed = k.RunSpeed;
        nav.Acceleration = 30f;
        nav.AngularSpeed = 420f;

        var headHit = Obj("HeadHit", root);
        headHit.Tag = "head";
        headHit.Layer = PhysicsLayers.Npc;
        headHit.Transform.LocalPosition = new Vector3(0, 1.62f * s, 0.08f * s);
        var headSphere = Add<SphereCollider>(headHit);
        headSphere.Kind = BodyKind.Kinematic;
        headSphere.Radius = 0.15f * s;

        // ---- the figure ----
        var model = Obj("Model", root);
        Add<Animator>(model);
        var limbs = _limbs ??= new List<Collider>(8);
        limbs.Clear();
        var rig = NpcBody.Build(model, k, limbs, parts, (parts?.Reusing ?? false) ? model.Get<NpcFigure>()?.rig : null);
        NpcFarLook.Build(rig, model, parts);

        Add<ContactShade>(root).Diameter = 1.1f * s;
        // Head to feet and a blow's reach, with room to spare.
        var bounds = Add<DrawBounds>(root);
        bounds.Center = new Vector3(0, 1f * s, 0);
        bounds.Radius = 1.6f * s;
        bounds.FarBelow = NpcFarLook.FarBelow;
        var ragdoll = Add<Ragdoll>(root);
        ragdoll.Parts.AddRange(limbs);
        limbs.Clear();
        var figure = Add<NpcFigure>(model);
        figure.rig = rig; figure.kind = k; figure.ragdoll = ragdoll;

        var health = Add<NpcHealth>(root);
        health.hitPoints = k.HitPoints;
        var weapon = Add<NpcWeapon>(root);
        weapon.melee = k.Melee; weapon.damage = k.Damage; weapon.range = k.Reach; weapon.fireInterval = k.FireInterval; weapon.burstShots = k.Burst;
        weapon.fireSnd = k.Melee ? NpcSounds.Blow : NpcSounds.AllyShot; weapon.spread = k.Melee ? 0f : 2.5f;
        var ai = Add<AI>(root);
        ai.factionNum = k.Faction; ai.walkSpeed = k.WalkSpeed; ai.runSpeed = k.RunSpeed; ai.shootRange = k.ShootRange;
        ai.attackRange = k.AttackRange; ai.listenRange = k.AttackRange; ai.eyeHeight = 1.55f * s; ai.delayShootTime = k.DelayShootTime;
        ai.shotDuration = k.ShotDuration; ai.objectWithAnims = model.Transform; ai.tauntSnds = k.Taunts; ai.alertSnds = k.Alerts;
        ai.footSteps = k.Steps; ai.walkStepTime = k.WalkStepTime; ai.runStepTime = k.RunStepTime; ai.tauntChance = k.TauntChance;
        ai.tauntDelay = k.TauntDelay; ai.pickNextDestDist = 2.5f;
        figure.BelongsTo(nav, health, ai);
        if (k.Faction == 1)
        {
            ai.followOnUse = true;
            ai.followFx1 = NpcSounds.Follow1; ai.followFx2 = NpcSounds.Follow2;
            ai.stayFx1 = NpcSounds.Stay1; ai.stayFx2 = NpcSounds.Stay2;
            ai.jokeFx = NpcSounds.Joke1; ai.jokeFx2 = NpcSounds.Joke2;
            ai.moveToFx1 = NpcSounds.MoveTo1; ai.moveToFx2 = NpcSounds.MoveTo2;
            ai.shootAngle = 6f;
        }

        if (k.HealthBar)
        {
            var canvas = Obj("HealthCanvas", root);
            canvas.Transform.LocalPosition = new Vector3(0, 2.15f * s, 0);
            var ui = Add<UiCanvas>(canvas);
            ui.WorldSpace = true; ui.WorldScale = 0.01f; ui.ReferenceSize = new Vector2(100, 12);
            var bar = Obj("Bar", canvas);
            Add<UiBox>(bar).Size = new Vector2(100, 12);
            var slider = Add<UiSlider>(bar);
            slider.Interactable = false; slider.ShowKnob = false; slider.Max = 1f;
            slider.FillColor = k.Faction == 1 ? new ColorRgba(70, 170, 80) : new ColorRgba(200, 40, 40);
            Add<CharacterDamageHealthbar>(root).canvas = canvas;
        }
    }
}
