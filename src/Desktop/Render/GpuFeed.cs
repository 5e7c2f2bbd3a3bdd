namespace ZombieSiege.Desktop;

/// <summary>
/// Counts what goes to the GPU. A software renderer shades only once its queue is handed over, so
/// it gets the queue every so often: its threads fill pixels while this one prepares the rest.
/// </summary>
internal sealed class GpuFeed
{
    /// <summary>Vertices sent between hand-overs to a software renderer (measured: fewer costs more per hand-over, more leaves its threads idle).</summary>
    private const long HandOverVertices = 1500;
    private long _sinceHandOver;

    public bool Software;
    public int DrawCalls { get; private set; }
    public long Vertices { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Vertices = 0;
    }

    public void Sent(int calls, long vertices)
    {
        DrawCalls += calls;
        Vertices += vertices;
        if (!Software) return;
        _sinceHandOver += vertices;
        if (_sinceHandOver >= HandOverVertices) HandOver();
    }

    public void HandOver()
    {
        if (!Software) return;
        GlCalls.Flush();
        _sinceHandOver = 0;
    }
}
