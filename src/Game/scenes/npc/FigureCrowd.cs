using System.Numerics;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Poses the run's figures at the end of each frame, each only in the frames it asks for: a figure
/// says when it next needs a look (next frame near the eye, every few frames far away or out of
/// view). The figures and their due frames lie in two arrays in the order they joined, so a frame
/// reads one flat row of frame numbers and touches only the figures due, in memory order.
/// A turn or a move of the eye larger than the figures reckoned with brings every one in at once.
/// </summary>
public sealed class FigureCrowd : IFrameSystem
{
    /// <summary>Largest turn (radians) and move (world units) of the eye in one frame that waiting figures reckon with.</summary>
    public const float TurnPerFrame = 10f * MathF.PI / 180f, MovePerFrame = 0.3f;

    private NpcFigure?[] _figures = new NpcFigure?[256];
    private long[] _due = new long[256];
    private int _count, _holes;
    private readonly Engine _engine;
    private bool _hadEye;
    private Vector3 _eyeAt, _eyeFwd;

    private FigureCrowd(Engine engine) { _engine = engine; }

    public static FigureCrowd Of(Engine engine)
    {
        var c = engine.Services.Get<FigureCrowd>();
        if (c == null)
        {
            engine.Services.Set(c = new FigureCrowd(engine));
            engine.AddSystem(c);
        }
        return c;
    }

    /// <summary>Figures in the pass.</summary>
    public int Count => _count - _holes;

    /// <summary>Takes the figure in (again), looked at in this frame's pass.</summary>
    internal void Join(NpcFigure f)
    {
        long frame = _engine.Clock.FrameCount;
        int at = f.CrowdSlot;
        if (at >= 0 && at < _count && _figures[at] == f) { _due[at] = frame; return; }
        if (_count == _figures.Length)
        {
            Array.Resize(ref _figures, _count * 2);
            Array.Resize(ref _due, _count * 2);
        }
        _figures[_count] = f;
        _due[_count] = frame;
        f.CrowdSlot = _count++;
    }

    public void BeforeFrame(Engine engine) { }

    public void AfterFrame(Engine engine)
    {
        long frame = engine.Clock.FrameCount;
        var due = _due;
        int count = _count;
        if (EyeJumped())
            for (int i = 0; i < count; i++) due[i] = Math.Min(due[i], frame);
        for (int i = 0; i < count; i++)
        {
            if (due[i] > frame) continue;
            var f = _figures[i]!;
            int wait;
            try { wait = f.Visit(); }
            catch (Exception e)
            {
                engine.Log.Once("figure:" + e.Message, $"a figure failed to pose: {e.Message}", LogLevel.Error);
                wait = 0;
            }
            if (wait > 0) { due[i] = frame + wait; continue; }
            _figures[i] = null;
            due[i] = long.MaxValue;
            f.CrowdSlot = -1;
            _holes++;
        }
        if (_holes > 32 && _holes * 4 > _count) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var f = _figures[i];
            if (f == null) continue;
            if (w != i)
            {
                _figures[w] = f;
                _due[w] = _due[i];
                f.CrowdSlot = w;
            }
            w++;
        }
        Array.Clear(_figures, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private bool EyeJumped()
    {
        var cone = ViewCone.Of(_engine);
        bool has = cone.Eye(out var at, out var fwd);
        bool jumped = has != _hadEye || (has && (Vector3.Distance(at, _eyeAt) > MovePerFrame
            || Vector3.Dot(fwd, _eyeFwd) < MathF.Cos(TurnPerFrame)));
        _hadEye = has; _eyeAt = at; _eyeFwd = fwd;
        return jumped;
    }
}
