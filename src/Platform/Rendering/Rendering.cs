using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Shapes the renderer makes itself. Limb: a rod that tapers from its top to two thirds of that at its
/// bottom, with rounded ends (upper arms, shins). Trunk: a rounded-square body, broad at the shoulders,
/// narrower at the waist, with a ragged hem at the bottom. Both fill the unit cube around the origin.
/// </summary>
public enum MeshShape { Box, Sphere, Capsule, Cylinder, Plane, Cone, Custom, Limb, Trunk }

/// <summary>A triangle mesh made by our code (figures, gun models, terrain). Positions in local units.</summary>
public sealed class MeshData
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[]? Normals;
    public ColorRgba[]? Colors;
    public int[] Triangles = Array.Empty<int>();
    /// <summary>Bump after changing the arrays so the renderer uploads them again.</summary>
    public int Version;
}

/// <summary>
/// What a face is made of: the renderer paints a pattern of it over the colour, mapped by world
/// position so a wall of any size keeps its scale. Plain is the colour alone; Marking is road paint,
/// worn through to the ground in patches.
/// </summary>
public enum Surface : byte { Plain, Asphalt, Brick, Plaster, Concrete, Wood, Metal, Grass, Dirt, Tiles, Paint, Skin, Cloth, Marking, Sackcloth }

/// <summary>
/// Which look of a figure a part belongs to: the near one, all its parts, while the figure's
/// <see cref="DrawBounds"/> show big, or the far one, a few coarse parts, once they show small.
/// </summary>
public enum FigureSet : byte { Both, Near, Far }

/// <summary>Draws a shape at this object's transform.</summary>
public sealed class MeshRenderer : Component, IReusable
{
    public MeshShape Shape = MeshShape.Box;
    /// <summary>Size of the shape in local units before the transform's scale (box edges; sphere/capsule: X = diameter, Y = height).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the shape from the object's origin, local units.</summary>
    public Vector3 Offset;
    public ColorRgba Color = ColorRgba.Gray;
    public Surface Surface;
    public MeshData? Mesh;
    /// <summary>Drawn without lighting or fog (muzzle flashes, glowing eyes).</summary>
    public bool Unlit;
    /// <summary>Part of the first-person view: drawn after the world with its own depth (the gun in hand).</summary>
    public bool ViewModel;
    public bool Visible = true;
    /// <summary>Throws the sun's shade (off for what stands for an open sky, such as a hall's ceiling).</summary>
    public bool CastsShadow = true;
    /// <summary>A small detail (eyes, hands) the renderer may skip when it shows under a pixel or so.</summary>
    public bool Tiny;
    /// <summary>Drawn in the near look only, the far look only, or both (no bounds above it: the near look).</summary>
    public FigureSet Set;

    public void ResetForReuse()
    {
        Shape = MeshShape.Box; Size = Vector3.One; Offset = Vector3.Zero; Color = ColorRgba.Gray; Surface = Surface.Plain;
        Mesh = null; Unlit = false; ViewModel = false; Visible = true; Tiny = false; Set = FigureSet.Both;
    }
}

/// <summary>
/// A promise that everything drawn at and below this object stays inside a sphere around it (local
/// units): the renderer skips the whole subtree when the sphere is out of view, without posing its
/// parts. A subtree holding a light is never skipped (its light reaches past the sphere). A ragdoll
/// breaks the promise as it falls, so it switches the bounds off.
/// </summary>
public sealed class DrawBounds : Component, IReusable
{
    public Vector3 Center;
    public float Radius = 1f;
    /// <summary>Pixels from the sphere's centre to its edge on screen under which the far look is drawn (0: never).</summary>
    public float FarBelow;

    public void ResetForReuse() { Center = Vector3.Zero; Radius = 1f; FarBelow = 0f; }
}

/// <summary>A camera. The main camera is the one the window shows and the NPCs look for.</summary>
public sealed class CameraView : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 65f;
    public float Near = 0.05f;
    public float Far = 400f;
    public bool IsMain = true;

    public override void OnEnabled() { if (IsMain) Engine.Services.Set(new MainCameraRef(this)); }
    public override void OnDisabled()
    {
        if (Engine.Services.Get<MainCameraRef>()?.Camera == this) Engine.Services.Set(new MainCameraRef(null));
    }

    /// <summary>The live main camera of the run, if any.</summary>
    public static CameraView? Main(Engine engine)
    {
        var c = engine.Services.Get<MainCameraRef>()?.Camera;
        return c != null && c.IsLive ? c : null;
    }
}

public sealed record MainCameraRef(CameraView? Camera);

/// <summary>A soft dark patch on the ground under a figure, at the object's feet (its position).</summary>
public sealed class ContactShade : Component, IReusable
{
    /// <summary>Across the patch, world units.</summary>
    public float Diameter = 1.1f;

    public void ResetForReuse() => Diameter = 1.1f;
}

/// <summary>A small light (muzzle flash, lamp); the renderer uses the nearest few.</summary>
public sealed class PointLight : Component
{
    public ColorRgba Color = new(255, 220, 150);
    public float Range = 8f;
    public float Intensity = 1f;
}
