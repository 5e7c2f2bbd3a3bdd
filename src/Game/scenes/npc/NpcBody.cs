using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>The joints of a built figure, and the renderers its clothes and skin are painted on.</summary>
public sealed class FigureRig
{
    public Transform Hips = null!, Torso = null!, Head = null!, Jaw = null!;
    public readonly Transform[] Arm = new Transform[2], Forearm = new Transform[2], Leg = new Transform[2], Shin = new Transform[2], Foot = new Transform[2];
    /// <summary>Height of the hips at rest, world units.</summary>
    public float HipHeight;
    public float Scale = 1f;

    // Painted by Dress: index 0 the left side, 1 the right.
    public MeshRenderer HipsR = null!, TorsoR = null!, HeadR = null!, JawR = null!;
    public readonly MeshRenderer[] ArmR = new MeshRenderer[2], ForearmR = new MeshRenderer[2], HandR = new MeshRenderer[2],
        LegR = new MeshRenderer[2], ShinR = new MeshRenderer[2], FootR = new MeshRenderer[2];

    /// <summary>How many renderers make the figure (eyes and mouth included).</summary>
    public int PartCount;
}

/// <summary>
/// Builds an NPC's figure under its model object: 19 rounded, tapered parts (hips, trunk, skull with a
/// jaw, glowing eyes, upper and lower limbs, hands and feet). Only hips, trunk, head, upper arms and
/// thighs carry colliders: they are the ragdoll's bodies, and the lower limbs ride on them. Colours come
/// from the kind's palettes through the seeded "figures" stream, so a crowd is varied and a run repeats.
/// </summary>
public static class NpcBody
{
    public const string Stream = "figures";

    // Left, right: names made once, so building a figure again (a pooled copy) makes no strings.
    private static readonly string[] ArmNames = { "ArmL", "ArmR" }, ForearmNames = { "ForearmL", "ForearmR" },
        HandNames = { "HandL", "HandR" }, LegNames = { "LegL", "LegR" }, ShinNames = { "ShinL", "ShinR" }, FootNames = { "FootL", "FootR" };

    /// <summary>
    /// Builds the figure; with <paramref name="parts"/> its objects and components come from there (a
    /// pooled copy built again over its own, <paramref name="rig"/> its old rig), drawing the same numbers.
    /// </summary>
    public static FigureRig Build(SceneObject model, NpcKind k, List<Collider> limbs, CopyParts? parts = null, FigureRig? rig = null)
    {
        var e = model.Engine;
        var rnd = e.Random.Stream(Stream);
        rig ??= new FigureRig();
        rig.PartCount = 0;
        SceneObject Obj(string name, SceneObject parent) => parts.ObjectOrNew(name, parent);
        T Add<T>(SceneObject on) where T : Component, new() => parts.AddOrNew<T>(on);
        // Height stays the kind's: the living hit shapes are placed by it. Girth varies a little.
        float s = k.Scale, w = k.Scale * k.Build * rnd.Range(0.92f, 1.08f);
        rig.Scale = s;
        rig.HipHeight = 0.95f * s;

        MeshRenderer Mesh(SceneObject o, MeshShape shape, Vector3 size, Vector3 offset, bool tiny = false)
        {
            rig.PartCount++;
            var m = Add<MeshRenderer>(o);
            m.Shape = shape; m.Size = size; m.Offset = offset; m.Tiny = tiny;
            return m;
        }
        SceneObject Joint(string name, SceneObject parent, Vector3 at)
        {
            var p = Obj(name, parent);
            p.Layer = PhysicsLayers.Npc;
            p.Transform.LocalPosition = at;
            return p;
        }
        // A ragdoll body: its collider sleeps while the figure lives.
        TCol Body<TCol>(SceneObject o, Vector3 center, Vector3 size) where TCol : Collider, new()
        {
            var col = Add<TCol>(o);
            col.Enabled = false;
            col.Kind = BodyKind.Kinematic;
            col.Center = center;
            col.Mass = size.X * size.Y * size.Z * 120f + 1f;
            limbs.Add(col);
            return col;
        }

        var hips = Joint("Hips", model, new Vector3(0, rig.HipHeight, 0));
        rig.HipsR = Mesh(hips, MeshShape.Sphere, new Vector3(0.36f * w, 0.24f * s, 0.24f * w), new Vector3(0, -0.02f * s, 0));
        Body<BoxCollider>(hips, Vector3.Zero, new Vector3(0.36f * w, 0.2f * s, 0.22f * w)).Size = new Vector3(0.36f * w, 0.2f * s, 0.22f * w);

        var torso = Joint("Torso", hips, new Vector3(0, 0.06f * s, 0));
        rig.TorsoR = Mesh(torso, MeshShape.Trunk, new Vector3(0.46f * w, 0.62f * s, 0.27f * w), new Vector3(0, 0.27f * s, 0));
        Body<BoxCollider>(torso, new Vector3(0, 0.28f * s, 0), new Vector3(0.46f * w, 0.56f * s, 0.26f * w)).Size = new Vector3(0.46f * w, 0.56f * s, 0.26f * w);

        var head = Joint("Head", torso, new Vector3(0, 0.6f * s, 0));
        head.Tag = "head";
        float hs = s * rnd.Range(0.95f, 1.05f);
        rig.HeadR = Mesh(head, MeshShape.Sphere, new Vector3(0.25f * hs, 0.27f * hs, 0.26f * hs), new Vector3(0, 0.17f * s, 0.0f));
        Body<SphereCollider>(head, new Vector3(0, 0.14f * s, 0.02f * s), new Vector3(0.27f * s, 0.3f * s, 0.27f * s)).Radius = 0.14f * s;
        // The jaw hangs from a hinge under the ears; the mouth's dark inside shows when it drops.
        var jaw = Joint("Jaw", head, new Vector3(0, 0.1f * s, 0.0f));
        rig.JawR = Mesh(jaw, MeshShape.Sphere, new Vector3(0.18f * hs, 0.09f * hs, 0.19f * hs), new Vector3(0, -0.015f * s, 0.055f * s));
        var mouth = Joint("Mouth", head, new Vector3(0, 0.095f * s, 0.075f * s));
        Mesh(mouth, MeshShape.Box, new Vector3(0.085f * s, 0.035f * s, 0.08f * s), Vector3.Zero, tiny: true).Color = k.HoldsGun ? new ColorRgba(120, 70, 60) : new ColorRgba(45, 10, 10);
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = Joint(side < 0 ? "EyeL" : "EyeR", head, new Vector3(0.055f * side * s, 0.19f * s, 0.115f * s));
            var r = Mesh(eye, MeshShape.Sphere, new Vector3(0.045f * s, 0.04f * s, 0.03f * s), Vector3.Zero, tiny: true);
            r.Color = k.Eyes;
            r.Unlit = k.Faction != 1;
        }

        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            var arm = Joint(ArmNames[i], torso, new Vector3(0.27f * side * w, 0.5f * s, 0));
            rig.ArmR[i] = Mesh(arm, MeshShape.Limb, new Vector3(0.135f * w, 0.33f * s, 0.135f * w), new Vector3(0, -0.15f * s, 0));
            var armCol = Body<CapsuleCollider>(arm, new Vector3(0, -0.3f * s, 0), new Vector3(0.12f * w, 0.64f * s, 0.12f * w));
            armCol.Radius = 0.06f * w;
            armCol.Height = 0.64f * s;
            var fore = Joint(ForearmNames[i], arm, new Vector3(0, -0.3f * s, 0));
            rig.ForearmR[i] = Mesh(fore, MeshShape.Limb, new Vector3(0.105f * w, 0.28f * s, 0.105f * w), new Vector3(0, -0.13f * s, 0));
            var hand = Joint(HandNames[i], fore, new Vector3(0, -0.27f * s, 0));
            // A mitten, flat across the palm, fingers toward the tip.
            rig.HandR[i] = Mesh(hand, MeshShape.Limb, new Vector3(0.05f * w, 0.15f * s, 0.085f * w), new Vector3(0, -0.06f * s, 0.01f * s), tiny: true);

            var leg = Joint(LegNames[i], hips, new Vector3(0.1f * side * w, -0.04f * s, 0));
            rig.LegR[i] = Mesh(leg, MeshShape.Limb, new Vector3(0.19f * w, 0.48f * s, 0.19f * w), new Vector3(0, -0.21f * s, 0));
            var legCol = Body<CapsuleCollider>(leg, new Vector3(0, -0.44f * s, 0), new Vector3(0.15f * w, 0.92f * s, 0.15f * w));
            legCol.Radius = 0.075f * w;
            legCol.Height = 0.92f * s;
            var shin = Joint(ShinNames[i], leg, new Vector3(0, -0.44f * s, 0));
            rig.ShinR[i] = Mesh(shin, MeshShape.Limb, new Vector3(0.14f * w, 0.44f * s, 0.14f * w), new Vector3(0, -0.2f * s, 0));
            var foot = Joint(FootNames[i], shin, new Vector3(0, -0.41f * s, 0));
            rig.FootR[i] = Mesh(foot, MeshShape.Box, new Vector3(0.1f * w, 0.07f * s, 0.25f * s), new Vector3(0, -0.025f * s, 0.05f * s));

            rig.Arm[i] = arm.Transform; rig.Forearm[i] = fore.Transform;
            rig.Leg[i] = leg.Transform; rig.Shin[i] = shin.Transform; rig.Foot[i] = foot.Transform;
        }
        rig.Hips = hips.Transform; rig.Torso = torso.Transform; rig.Head = head.Transform; rig.Jaw = jaw.Transform;
        if (k.HoldsGun)
        {
            var gun = Obj("Gun", rig.Forearm[1].Owner);
            // Along the arm, so it points where the arm points.
            gun.Transform.LocalPosition = new Vector3(-0.08f * w, -0.25f * s, 0.06f);
            var gunMesh = Add<MeshRenderer>(gun);
            gunMesh.Shape = MeshShape.Box; gunMesh.Size = new Vector3(0.07f, 0.75f, 0.11f); gunMesh.Offset = new Vector3(0, -0.15f, 0); gunMesh.Color = new ColorRgba(35, 35, 38);
            rig.PartCount++;
        }
        Dress(rig, k, rnd);
        return rig;
    }

    /// <summary>
    /// Paints the figure from the kind's palettes: a skin tone, a shirt and trousers, each a shade
    /// lighter or darker, and clothes torn as the kind is tattered (a sleeve or a trouser leg ripped
    /// away shows skin). A figure taken from a pool can be dressed again.
    /// </summary>
    public static void Dress(FigureRig rig, NpcKind k, GameRandom rnd)
    {
        var skin = Shade(Pick(k.Skins, k.Skin, rnd), rnd, 0.08f);
        var shirt = Shade(Pick(k.Shirts, k.Shirt, rnd), rnd, 0.12f);
        var pants = Shade(Pick(k.Trousers, k.Pants, rnd), rnd, 0.1f);
        var shoes = k.Shoes.A == 0 ? Scale(skin, 0.8f) : k.Shoes;
        Paint(rig.HipsR, pants, Surface.Cloth);
        Paint(rig.TorsoR, shirt, Surface.Cloth);
        Paint(rig.HeadR, skin, Surface.Skin);
        Paint(rig.JawR, Scale(skin, 0.88f), Surface.Skin);
        float torn = Math.Clamp(k.Tattered, 0f, 1f);
        for (int i = 0; i < 2; i++)
        {
            bool bareArm = rnd.Chance(torn * 0.35f), shortSleeve = bareArm || rnd.Chance(torn);
            Paint(rig.ArmR[i], bareArm ? skin : shirt, bareArm ? Surface.Skin : Surface.Cloth);
            Paint(rig.ForearmR[i], shortSleeve ? skin : shirt, shortSleeve ? Surface.Skin : Surface.Cloth);
            Paint(rig.HandR[i], skin, Surface.Skin);
            Paint(rig.LegR[i], pants, Surface.Cloth);
            bool ripped = rnd.Chance(torn * 0.4f);
            Paint(rig.ShinR[i], ripped ? skin : pants, ripped ? Surface.Skin : Surface.Cloth);
            Paint(rig.FootR[i], shoes, k.Shoes.A == 0 ? Surface.Skin : Surface.Plain);
        }
    }

    private static void Paint(MeshRenderer r, ColorRgba c, Surface s) { r.Color = c; r.Surface = s; }

    private static ColorRgba Pick(ColorRgba[] palette, ColorRgba fallback, GameRandom rnd) =>
        palette.Length == 0 ? fallback : palette[rnd.Range(0, palette.Length)];

    private static ColorRgba Shade(ColorRgba c, GameRandom rnd, float spread) => Scale(c, 1f + rnd.Range(-spread, spread));

    private static ColorRgba Scale(ColorRgba c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), 255);
}
