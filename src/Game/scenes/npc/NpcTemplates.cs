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
        var e = root.Engine;
        SceneObject Obj(string name, SceneObject parent) => parts != null ? parts.Object(name, parent) : e.Create(name, parent);
        T Add<T>(SceneObject on) where T : Component, new() => parts != null ? parts.Add<T>(on) : on.Add(new T());

        float s = k.Scale, w = k.Scale * k.Build;
        root.Layer = PhysicsLayers.Npc;
        root.Tag = k.Faction == 1 ? "Ally" : "Enemy";
        var capsule = Add<CapsuleCollider>(root);
        capsule.Kind = BodyKind.Kinematic;
        capsule.Height = 1.8f * s;
        capsule.Radius = 0.3f * w;
        capsule.Center = new Vector3(0, 0.9f * s, 0);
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
        MeshRenderer Mesh(SceneObject on, MeshShape shape, Vector3 size, Vector3 offset, ColorRgba color)
        {
            var m = Add<MeshRenderer>(on);
            m.Shape = shape;
            m.Size = size;
            m.Offset = offset;
            m.Color = color;
            return m;
        }
        TCol Part<TCol>(string name, SceneObject parent, Vector3 at, MeshShape shape, Vector3 size, Vector3 offset, ColorRgba color)
            where TCol : Collider, new()
        {
            var p = Obj(name, parent);
            p.Layer = PhysicsLayers.Npc;
            p.Transform.LocalPosition = at;
            Mesh(p, shape, size, offset, color).Surface = color == k.Skin ? Surface.Skin : Surface.Cloth;
            var col = Add<TCol>(p);
            col.Enabled = false;
            col.Kind = BodyKind.Kinematic;
            col.Center = offset;
            col.Mass = size.X * size.Y * size.Z * 120f + 1f;
            limbs.Add(col);
            return col;
        }

        var hipsSize = new Vector3(0.36f * w, 0.2f * s, 0.22f * w);
        var hipsCol = Part<BoxCollider>("Hips", model, new Vector3(0, 0.95f * s, 0), MeshShape.Box, hipsSize, Vector3.Zero, k.Pants);
        hipsCol.Size = hipsSize;
        var hips = hipsCol.Owner;
        var torsoSize = new Vector3(0.46f * w, 0.56f * s, 0.26f * w);
        var torsoCol = Part<BoxCollider>("Torso", hips, new Vector3(0, 0.08f * s, 0), MeshShape.Box, torsoSize, new Vector3(0, 0.28f * s, 0), k.Shirt);
        torsoCol.Size = torsoSize;
        var torso = torsoCol.Owner;
        var headCol = Part<SphereCollider>("Head", torso, new Vector3(0, 0.6f * s, 0), MeshShape.Sphere, new Vector3(0.27f * s, 0.3f * s, 0.27f * s), new Vector3(0, 0.14f * s, 0.02f * s), k.Skin);
        headCol.Radius = 0.14f * s;
        var head = headCol.Owner;
        head.Tag = "head";
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var eye = Obj(side < 0 ? "EyeL" : "EyeR", head);
            eye.Transform.LocalPosition = new Vector3(0.055f * side * s, 0.17f * s, 0.125f * s);
            Mesh(eye, MeshShape.Sphere, new Vector3(0.045f * s), Vector3.Zero, k.Eyes).Unlit = k.Faction != 1;
        }
        var armSize = new Vector3(0.12f * w, 0.64f * s, 0.12f * w);
        var armOffset = new Vector3(0, -0.3f * s, 0);
        var armLCol = Part<CapsuleCollider>("ArmL", torso, new Vector3(-0.28f * w, 0.5f * s, 0), MeshShape.Capsule, armSize, armOffset, k.Skin);
        var armRCol = Part<CapsuleCollider>("ArmR", torso, new Vector3(0.28f * w, 0.5f * s, 0), MeshShape.Capsule, armSize, armOffset, k.Skin);
        var legSize = new Vector3(0.15f * w, 0.92f * s, 0.15f * w);
        var legOffset = new Vector3(0, -0.44f * s, 0);
        var legLCol = Part<CapsuleCollider>("LegL", hips, new Vector3(-0.1f * w, -0.04f * s, 0), MeshShape.Capsule, legSize, legOffset, k.Pants);
        var legRCol = Part<CapsuleCollider>("LegR", hips, new Vector3(0.1f * w, -0.04f * s, 0), MeshShape.Capsule, legSize, legOffset, k.Pants);
        armLCol.Radius = armRCol.Radius = 0.06f * w;
        armLCol.Height = armRCol.Height = 0.64f * s;
        legLCol.Radius = legRCol.Radius = 0.075f * w;
        legLCol.Height = legRCol.Height = 0.92f * s;
        var armL = armLCol.Owner;
        var armR = armRCol.Owner;
        var legL = legLCol.Owner;
        var legR = legRCol.Owner;
        if (k.HoldsGun)
        {
            var gun = Obj("Gun", armR);
            // Along the arm, so it points where the arm points.
            gun.Transform.LocalPosition = new Vector3(-0.08f * w, -0.55f * s, 0.06f);
            Mesh(gun, MeshShape.Box, new Vector3(0.07f, 0.75f, 0.11f), new Vector3(0, -0.15f, 0), new ColorRgba(35, 35, 38));
        }
        else
        {
            // Torn sleeves and a darker mouth read as undead from afar.
            var mouth = Obj("Mouth", head);
            mouth.Transform.LocalPosition = new Vector3(0, 0.07f * s, 0.13f * s);
            Mesh(mouth, MeshShape.Box, new Vector3(0.1f * s, 0.035f * s, 0.02f * s), Vector3.Zero, new ColorRgba(60, 15, 15));
        }

        Add<ContactShade>(root).Diameter = 1.1f * s;
        var ragdoll = Add<Ragdoll>(root);
        ragdoll.Parts.AddRange(limbs);
        limbs.Clear();
        var figure = Add<NpcFigure>(model);
        figure.hips = hips.Transform; figure.torso = torso.Transform; figure.head = head.Transform;
        figure.armL = armL.Transform; figure.armR = armR.Transform; figure.legL = legL.Transform; figure.legR = legR.Transform;
        figure.hunch = k.Hunch; figure.reachingArms = k.ReachingArms; figure.holdsGun = k.HoldsGun;
        figure.stride = 0.9f * s; figure.hipHeight = 0.95f * s; figure.ragdoll = ragdoll;

        Add<NpcHealth>(root).hitPoints = k.HitPoints;
        var weapon = Add<NpcWeapon>(root);
        weapon.melee = k.Melee; weapon.damage = k.Damage; weapon.range = k.Reach; weapon.fireInterval = k.FireInterval; weapon.burstShots = k.Burst;
        weapon.fireSnd = k.Melee ? NpcSounds.Blow : NpcSounds.AllyShot; weapon.spread = k.Melee ? 0f : 2.5f;
        var ai = Add<AI>(root);
        ai.factionNum = k.Faction; ai.walkSpeed = k.WalkSpeed; ai.runSpeed = k.RunSpeed; ai.shootRange = k.ShootRange;
        ai.attackRange = k.AttackRange; ai.listenRange = k.AttackRange; ai.eyeHeight = 1.55f * s; ai.delayShootTime = k.DelayShootTime;
        ai.shotDuration = k.ShotDuration; ai.objectWithAnims = model.Transform; ai.tauntSnds = k.Taunts; ai.alertSnds = k.Alerts;
        ai.footSteps = k.Steps; ai.walkStepTime = k.WalkStepTime; ai.runStepTime = k.RunStepTime; ai.tauntChance = k.TauntChance;
        ai.tauntDelay = k.TauntDelay; ai.pickNextDestDist = 2.5f;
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
