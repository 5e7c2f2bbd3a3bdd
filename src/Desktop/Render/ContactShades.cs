using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// The soft dark patches under figures: one instanced, blended draw of a disc whose alpha falls off
/// to its rim. Far patches fade into the fog's colour the way the ground under them does.
/// </summary>
internal sealed class ContactShades : IDisposable
{
    // The patches' matrices go straight into a buffer kept for the run, not a new one each draw.
    private readonly InstanceStream _stream = new();
    private int[] _inOrder = InOrder(64);
    /// <summary>Patches farther than this from the eye are too small to matter.</summary>
    private const float MaxDistance = 45f;
    /// <summary>Over the ground, so the patch does not fight it for depth.</summary>
    private const float Lift = 0.03f;
    /// <summary>Patches under this many pixels across their radius take the coarse disc.</summary>
    public const float CoarseBelow = 10f;
    private Matrix4x4[] _items = new Matrix4x4[64], _coarse = new Matrix4x4[64];
    // ZOMBIE_SIEGE_NO_SHADES=1 leaves the patches out: the picture without them, to compare.
    private static readonly bool Off = Environment.GetEnvironmentVariable("ZOMBIE_SIEGE_NO_SHADES") == "1";

    /// <summary>Room for this many patches a frame, made at once.</summary>
    public void Reserve(int shades)
    {
        if (shades <= _items.Length) return;
        int size = Math.Max(shades, 2 * _items.Length);
        Array.Resize(ref _items, size);
        Array.Resize(ref _coarse, size);
        _inOrder = InOrder(size);
    }

    private static int[] InOrder(int n)
    {
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        return order;
    }

    public void Draw(List<(ContactShade shade, Vector3 pos)> shades, SceneLook look, Vector3 eye, in ViewVolume volume, Mesh disc, Mesh coarseDisc, LitPrograms programs, GpuFeed feed)
    {
        if (Off) return;
        int count = 0, coarse = 0;
        var fog = new Vector3(look.FogColor.R, look.FogColor.G, look.FogColor.B) / 255f;
        var lift = new Vector3(look.Lift.R, look.Lift.G, look.Lift.B) / 255f;
        var gain = new Vector3(look.Gain.R, look.Gain.G, look.Gain.B) / 255f;
        // The fog as the lit shader grades it (its gamma curve left out: close enough for a shade).
        var graded = Vector3.Clamp(lift + (gain - lift) * (fog * look.Exposure), Vector3.Zero, Vector3.One);
        for (int i = 0; i < shades.Count; i++)
        {
            var (s, p) = shades[i];
            float d = Vector3.Distance(p, eye);
            if (d > MaxDistance || !volume.Sees(p, s.Diameter)) continue;
            float f = look.FogFar > 0 ? Math.Clamp((d - look.FogNear) / MathF.Max(0.01f, look.FogFar - look.FogNear), 0f, 1f) : 0f;
            if (f >= 0.98f) continue;
            var m = Matrix4x4.CreateScale(s.Diameter, 1f, s.Diameter);
            m.Translation = new Vector3(p.X, p.Y + Lift, p.Z);
            var g = SceneRenderer.ToGl(m);
            var c = graded * f;
            // The instanced shader takes the colour from the spare row.
            g.M41 = c.X; g.M42 = c.Y; g.M43 = c.Z; g.M44 = 1f;
            if (volume.PixelRadius(p, s.Diameter / 2f) < CoarseBelow) Put(ref _coarse, ref coarse, g);
            else Put(ref _items, ref count, g);
        }
        SceneRenderer.SetCulling(true);
        var material = programs.Instanced(Surface.Plain, unlit: true).Material;
        _stream.BeginFrame(count + coarse);
        if (count > 0) _stream.Draw(disc, material, _items, _inOrder, 0, count);
        if (coarse > 0) _stream.Draw(coarseDisc, material, _coarse, _inOrder, 0, coarse);
        feed.Sent(Math.Sign(count) + Math.Sign(coarse), (long)disc.VertexCount * count + (long)coarseDisc.VertexCount * coarse);
    }

    private void Put(ref Matrix4x4[] items, ref int count, in Matrix4x4 m)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            if (_inOrder.Length < items.Length) _inOrder = InOrder(items.Length);
        }
        items[count++] = m;
    }

    public void Dispose() => _stream.Dispose();
}
