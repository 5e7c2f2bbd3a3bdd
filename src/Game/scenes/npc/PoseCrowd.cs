using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// Caps how many figures pose every frame when a dense crowd fills the screen: the largest on screen
/// keep every frame, the next ones that would have had it pose every second frame, which no one can
/// tell at that size among so many. Counted over one frame, applied in the next; a small crowd is never
/// touched, and a figure that covers a third of the screen's height always poses every frame.
/// </summary>
public sealed class PoseCrowd
{
    /// <summary>At most this many figures pose every frame (those covering a third of the screen or more count, but always do).</summary>
    public int EveryFrameCap = 512;

    /// <summary>Share of the screen's height from which a figure poses every frame whatever the crowd.</summary>
    public const float AlwaysShare = 1f / 3f;

    // Shares between NpcFigure.EveryFrameShare and AlwaysShare, in steps of about 4 %.
    private const int Bins = 32;
    private static readonly float Span = MathF.Log(AlwaysShare / NpcFigure.EveryFrameShare);
    private readonly int[] _counts = new int[Bins];
    private int _always;
    private long _frame = -1;
    private float _threshold = NpcFigure.EveryFrameShare;

    private PoseCrowd() { }

    /// <summary>The engine's one.</summary>
    public static PoseCrowd Of(Engine engine)
    {
        var c = engine.Services.Get<PoseCrowd>();
        if (c == null) engine.Services.Set(c = new PoseCrowd());
        return c;
    }

    /// <summary>Counts a seen figure's share for the next frame and tells whether it poses every frame in this one.</summary>
    public bool EveryFrame(float share, long frame)
    {
        if (frame != _frame) Roll(frame);
        if (share >= AlwaysShare) { _always++; return true; }
        if (share < NpcFigure.EveryFrameShare) return false;
        int bin = Math.Clamp((int)(MathF.Log(share / NpcFigure.EveryFrameShare) / Span * Bins), 0, Bins - 1);
        _counts[bin]++;
        return share >= _threshold;
    }

    /// <summary>The share from which figures pose every frame in this frame.</summary>
    public float Threshold => _threshold;

    private void Roll(long frame)
    {
        // Last frame's counts only: a frame without figures leaves nothing to go by.
        int total = frame == _frame + 1 ? _always : 0;
        int b = Bins - 1;
        if (frame == _frame + 1)
            for (; b >= 0; b--)
            {
                if (total + _counts[b] > EveryFrameCap) break;
                total += _counts[b];
            }
        else b = -1;
        _threshold = b < 0 ? NpcFigure.EveryFrameShare : b == Bins - 1 ? AlwaysShare : NpcFigure.EveryFrameShare * MathF.Exp(Span * (b + 1) / Bins);
        Array.Clear(_counts);
        _always = 0;
        _frame = frame;
    }
}
