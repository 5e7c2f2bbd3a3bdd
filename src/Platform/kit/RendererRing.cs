namespace ZombieSiege.Platform;

/// <summary>
/// A fixed ring of hidden objects, each with one mesh, made once: taking one shows it and notes when,
/// and the oldest is taken again when all are out, so showing effects makes nothing new.
/// </summary>
internal sealed class RendererRing
{
    public readonly SceneObject[] Objects;
    public readonly MeshRenderer[] Renderers;
    public readonly float[] Born;
    private int _next;

    /// <summary><paramref name="count"/> objects named <paramref name="name"/>0, 1, … under <paramref name="owner"/>, each with the mesh <paramref name="make"/> gives.</summary>
    public RendererRing(Engine engine, SceneObject owner, string name, int count, Func<MeshRenderer> make)
    {
        Objects = new SceneObject[count];
        Renderers = new MeshRenderer[count];
        Born = new float[count];
        for (int i = 0; i < count; i++)
        {
            var o = engine.Create(name + i, owner);
            Renderers[i] = o.Add(make());
            Objects[i] = o;
        }
    }

    public int Count => Objects.Length;

    public int Take(float now)
    {
        int i = _next;
        _next = (_next + 1) % Objects.Length;
        Born[i] = now;
        Renderers[i].Visible = true;
        return i;
    }

    public int Shown
    {
        get { int n = 0; foreach (var r in Renderers) if (r.Visible) n++; return n; }
    }
}
