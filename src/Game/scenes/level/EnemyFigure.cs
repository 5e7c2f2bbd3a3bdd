/*
 * Builds a jointed zombie and drives it. Build creates a root with a movement capsule, hangs the
 * body parts below it, and adds health, voice, a Shambler and a health bar. Each frame the
 * Shambler turns and walks the root towards the player, strikes within reach, applies gravity
 * through the capsule and then poses the limbs. It disables itself when the health component
 * reports death. RegisterSounds supplies the synthesised sounds under the names the Shambler
 * plays.
 */
using System.Numerics;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// A low-poly zombie for the test level: body parts that are both hit boxes and ragdoll bodies (head
/// tagged "head"), a walking capsule, hit points, a floating health bar and a simple shamble toward
/// the player. Part origins sit at the joints so the ragdoll bends where a body does.
/// </summary>
public static class EnemyFigure
{
    public static NpcHealth Build(Engine e, SceneObject? parent, string name, EnemyPlacement enemy)
    {
        float k = enemy.Scale;
        var skin = enemy.Skin ?? new ColorRgba(104, 128, 92);
        var shirt = new ColorRgba(82, 64, 58);
        var pants = new ColorRgba(52, 56, 70);
        var root = e.Create(name, parent);
        root.Tag = "Enemy";
        root.Layer = PhysicsLayers.Character;
        root.Transform.Position = enemy.Position;
        root.Transform.Rotation = Rotation3.Yaw(enemy.Yaw);
        // The centre is half the height, so the capsule's bottom is at the root's origin, at the
        // feet. StepOffset does not grow with the scale.
        root.Add(new CharacterCapsule { Radius = 0.32f * k, Height = 1.75f * k, Center = new Vector3(0, 0.875f * k, 0), StepOffset = 0.3f });
        var rag = root.Add(new Ragdoll());

        // Creates one part with its origin at the joint. Position and sizes are given for scale 1
        // and multiplied by k here, so callers must pass them unscaled; down tells whether the
        // body hangs below the joint or rises above it.
        Collider Part(string partName, SceneObject owner, Vector3 at, float radius, float height, Vector3 visualSize, ColorRgba color, MeshShape shape, bool down, string tag = "Untagged")
        {
            var o = e.Create(partName, owner);
            o.Layer = PhysicsLayers.Npc;
            o.Tag = tag;
            o.Transform.LocalPosition = at * k;
            // Moves collider and mesh half a length from the joint: an arm 0.62 long is centred at
            // -0.31 at scale 1, so it turns about the shoulder.
            float cy = (down ? -height / 2f : height / 2f) * k;
            Collider c = shape == MeshShape.Sphere
                ? new SphereCollider { Radius = radius * k, Center = new Vector3(0, cy, 0), Kind = BodyKind.Kinematic, Mass = 5f }
                : new CapsuleCollider { Radius = radius * k, Height = height * k, Center = new Vector3(0, cy, 0), Kind = BodyKind.Kinematic, Mass = 8f };
            o.Add(c);
            var vis = e.Create("Mesh", o);
            vis.Transform.LocalPosition = new Vector3(0, cy, 0);
            vis.Add(new MeshRenderer { Shape = shape == MeshShape.Sphere ? MeshShape.Sphere : MeshShape.Box, Size = visualSize * k, Color = color });
            // Parents are created before their children, so the list runs pelvis, torso, head,
            // arms, legs.
            rag.Parts.Add(c);
            return c;
        }

        // Heights add up along the chain. Legs start at 0.92 - 0.02 = 0.90 and are 0.88 long,
        // ending 0.02 above the ground; the head spans 1.68 to 1.98, just under the health bar at
        // 2.05.
        var pelvis = Part("Pelvis", root, new Vector3(0, 0.92f, 0), 0.17f, 0.36f, new Vector3(0.36f, 0.22f, 0.22f), pants, MeshShape.Capsule, false).Owner;
        var torso = Part("Torso", pelvis, new Vector3(0, 0.16f, 0), 0.2f, 0.56f, new Vector3(0.44f, 0.56f, 0.26f), shirt, MeshShape.Capsule, false).Owner;
        var head = Part("Head", torso, new Vector3(0, 0.6f, 0.04f), 0.15f, 0.3f, new Vector3(0.27f, 0.3f, 0.27f), skin, MeshShape.Sphere, false, HitEffects.HeadTag).Owner;
        // Made without Part, so the eyes have no collider and are no hit box. They stand out 0.005
        // from the front of the head mesh at scale 1.
        var eyes = e.Create("Eyes", head);
        eyes.Transform.LocalPosition = new Vector3(0, 0.17f * k, 0.13f * k);
        eyes.Add(new MeshRenderer { Shape = MeshShape.Box, Size = new Vector3(0.16f, 0.035f, 0.02f) * k, Color = new ColorRgba(255, 60, 30), Unlit = true });
        var armL = Part("ArmL", torso, new Vector3(-0.29f, 0.5f, 0), 0.07f, 0.62f, new Vector3(0.12f, 0.62f, 0.12f), skin, MeshShape.Capsule, true).Owner;
        var armR = Part("ArmR", torso, new Vector3(0.29f, 0.5f, 0), 0.07f, 0.62f, new Vector3(0.12f, 0.62f, 0.12f), skin, MeshShape.Capsule, true).Owner;
        var legL = Part("LegL", pelvis, new Vector3(-0.11f, -0.02f, 0), 0.09f, 0.88f, new Vector3(0.16f, 0.88f, 0.17f), pants, MeshShape.Capsule, true).Owner;
        var legR = Part("LegR", pelvis, new Vector3(0.11f, -0.02f, 0), 0.09f, 0.88f, new Vector3(0.16f, 0.88f, 0.17f), pants, MeshShape.Capsule, true).Owner;

        var health = root.Add(new NpcHealth { hitPoints = enemy.HitPoints });
        root.Add(new AudioSource { Spatial = 1f, MaxDistance = 30f });
        root.Add(new Shambler
        {
            speed = enemy.Speed, damage = enemy.Damage, stationary = enemy.Stationary,
            torso = torso.Transform, head = head.Transform, armL = armL.Transform, armR = armR.Transform, legL = legL.Transform, legR = legR.Transform,
        });

        var bar = e.Create("HealthCanvas", root);
        bar.Transform.LocalPosition = new Vector3(0, 2.05f * k, 0);
        bar.Add(new UiBox { Size = new Vector2(100, 12) });
        bar.Add(new UiCanvas { WorldSpace = true, ReferenceSize = new Vector2(100, 12), WorldScale = 0.007f });
        var sliderObj = e.Create("Slider", bar);
        sliderObj.Add(new UiBox().Stretch());
        sliderObj.Add(new UiSlider { Interactable = false, ShowKnob = false, FillColor = new ColorRgba(200, 40, 30), Back = new ColorRgba(20, 20, 20, 180) });
        root.Add(new CharacterDamageHealthbar());
        return health;
    }

    public static void RegisterSounds(SoundCatalog c)
    {
        // The three sounds are registered together, so finding one means all are there and a
        // repeated call does nothing.
        if (c.Contains("zombie_groan")) return;
        // The length is given twice, for the catalog and for the generator, and the two should be
        // changed together.
        c.Register("zombie_groan", 1.1f, () => Groan(1.1f, 90f, 31));
        c.Register("zombie_attack", 0.5f, () => Groan(0.5f, 140f, 32));
        c.Register("zombie_death", 1.0f, () => Groan(1.0f, 70f, 33));
    }

    /// <summary>
    /// Mixes a sawtooth with smoothed noise. The seed fixes the noise, so a given set of arguments
    /// yields the same samples each time.
    /// </summary>
    private static float[] Groan(float length, float hz, int seed)
    {
        var rng = new Random(seed);
        int n = (int)(length * SoundCatalog.SampleRate);
        var s = new float[n];
        float phase = 0, lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SoundCatalog.SampleRate;
            // The pitch wavers by 15 percent and sinks by a quarter over the sound: 90 Hz ends
            // around 67.5 before the waver.
            float f = hz * (1f + 0.15f * MathF.Sin(t * 7f) - 0.25f * t / length);
            // The phase is summed step by step because the pitch changes; computing it from t
            // alone would distort the glide.
            phase += 2 * MathF.PI * f / SoundCatalog.SampleRate;
            float saw = (phase / MathF.PI) % 2f - 1f;
            lp += ((float)(rng.NextDouble() * 2 - 1) - lp) * 0.1f;
            // The half sine starts at zero and falls back towards it, which avoids clicks at the
            // ends. The peak stays within (0.5 + 0.6) * 0.5 = 0.55.
            s[i] = (saw * 0.5f + lp * 0.6f) * MathF.Sin(MathF.PI * t / length) * 0.5f;
        }
        return s;
    }
}

/// <summary>
/// The test level's zombie walk: shuffles toward the player, swings when close, stops at death.
/// The NPC agents replace it in the real levels.
/// </summary>
public sealed class Shambler : Component
{
    public float speed = 1.4f;
    /// <summary>Hit points per swing, one swing every <see cref="attackInterval"/> seconds within reach.</summary>
    public float damage = 8f;
    public float attackInterval = 1.4f;
    /// <summary>
    /// Horizontal distance. Walking stops at 80 percent of it, 1.28 by default, so the figure
    /// stands well inside striking range.
    /// </summary>
    public float reach = 1.6f;
    /// <summary>
    /// Stops the walking only; the figure still turns, strikes and falls.
    /// </summary>
    public bool stationary;
    public Transform? torso, head, armL, armR, legL, legR;

    private CharacterCapsule? _capsule;
    private NpcHealth? _health;
    private PlayerVitals? _player;
    private AudioSource? _voice;
    /// <summary>
    /// _phase is the gait angle in radians, _swing fades from 1 to 0 after a strike, and the other
    /// two are points in time compared with Now.
    /// </summary>
    private float _phase, _nextAttack, _swing, _nextGroan;
    private float _fallVelocity;

    public override void OnFirstRun()
    {
        _capsule = Owner.Get<CharacterCapsule>();
        _health = Owner.Get<NpcHealth>();
        _voice = Owner.Get<AudioSource>();
        // Prefers the main camera's player and otherwise takes one found in the engine. The lookup
        // happens only here.
        _player = CameraControl.OfMainCamera(Engine)?.playerObj?.Get<PlayerVitals>() ?? Engine.FindComponent<PlayerVitals>();
        if (_health != null) _health.Died += (_, _) => { _voice?.PlayOneShot("zombie_death"); Enabled = false; };
        // A random start keeps several zombies from walking in step, and the random groan time
        // keeps them from groaning together.
        _phase = Engine.Random.Range(0f, 6f);
        _nextGroan = Now + Engine.Random.Range(1f, 6f);
    }

    public override void OnFrame()
    {
        float dt = Dt;
        if (dt <= 0f || _capsule == null || _health == null || _health.IsDead) return;
        var target = _player;
        Vector3 motion = Vector3.Zero;
        float moving = 0f;
        if (target != null && !target.dead)
        {
            var to = target.Transform.Position - Transform.Position;
            // Height is dropped, so the figure never tilts and reach is measured on the ground
            // plane.
            to.Y = 0;
            float d = to.Length();
            // Almost on top of the player there is no usable direction, so the figure keeps its
            // heading.
            if (d > 0.01f)
            {
                var want = Rotation3.Yaw(Rotation3.YawOf(to));
                // At most 200 degrees per second, so turning right round takes 0.9 seconds.
                Transform.Rotation = Rotation3.RotateTowards(Transform.Rotation, want, 200f * dt);
            }
            if (!stationary && d > reach * 0.8f)
            {
                // Walks where it faces, not straight at the player, so it follows a curve while
                // still turning.
                motion = Transform.Forward * speed * dt;
                moving = 1f;
            }
            if (d < reach && Now >= _nextAttack)
            {
                // Damage lands at once and the swing is only its picture. The first strike needs
                // no wait, since _nextAttack starts at 0.
                _nextAttack = Now + attackInterval;
                _swing = 1f;
                target.ApplyDamage(damage, Owner);
                _voice?.PlayOneShot("zombie_attack", 0.8f);
            }
        }
        // On the ground a small downward speed keeps the capsule pressed to it. In the air 18 per
        // second is added: half a second after leaving the ground the speed is about -10.
        _fallVelocity = _capsule.IsGrounded ? -1f : _fallVelocity - 18f * dt;
        motion.Y = _fallVelocity * dt;
        _capsule.Move(motion);
        if (Now > _nextGroan)
        {
            _nextGroan = Now + Engine.Random.Range(3f, 8f);
            _voice?.PlayOneShot("zombie_groan", 0.6f);
        }
        Pose(dt, moving);
    }

    private void Pose(float dt, float moving)
    {
        // At the default speed the phase advances 5.5 * 1.3 = 7.15 radians per second when walking
        // and 1.65 when standing, which leaves a slow sway.
        _phase += dt * (2f + speed * 2.5f) * (0.3f + moving);
        // Fades from 1 to 0 in 0.4 seconds, well before the next strike at the default interval.
        _swing = MathF.Max(0f, _swing - dt * 2.5f);
        // The legs swing up to 28 degrees in opposite directions and stand straight when not
        // moving.
        float s = MathF.Sin(_phase) * 28f * moving;
        if (legL != null) legL.LocalEuler = new Vector3(s, 0, 0);
        if (legR != null) legR.LocalEuler = new Vector3(-s, 0, 0);
        // The arms are held near -80 degrees and reach -120 at the start of a strike, with a sway
        // of 6 either way.
        float reachOut = -80f - 40f * _swing + MathF.Sin(_phase * 0.5f) * 6f;
        if (armL != null) armL.LocalEuler = new Vector3(reachOut + s * 0.2f, 0, 6f);
        if (armR != null) armR.LocalEuler = new Vector3(reachOut - s * 0.2f, 0, -6f);
        if (torso != null) torso.LocalEuler = new Vector3(12f + 10f * _swing, MathF.Sin(_phase) * 5f, MathF.Sin(_phase * 0.5f) * 4f);
        // The head's two rates differ from each other and from the gait, so the motion does not
        // visibly repeat with each step.
        if (head != null) head.LocalEuler = new Vector3(-8f, MathF.Sin(_phase * 0.7f) * 10f, MathF.Sin(_phase * 0.3f) * 12f);
    }
}
