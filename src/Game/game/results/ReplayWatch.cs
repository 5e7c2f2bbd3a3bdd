using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The way from the result and failure pages to watching the run again. The window host registers it
/// when it keeps a replay of the run; a page asks, the host takes the request at the end of the frame
/// (clearing it at once) and answers with a notice when the replay cannot be played.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>A page asked; the host clears it when it takes it.</summary>
    public bool Pending;
    /// <summary>A term for the player when a replay could not be played, what fills it, and until when it shows (unscaled seconds).</summary>
    public string? Notice;
    public string NoticeArg = "";
    public float NoticeUntil;
    /// <summary>Moves with each notice, so a page fills its line once per notice.</summary>
    public int NoticeVersion;

    public static ReplayWatch? Of(Engine e) => e.Services.Get<ReplayWatch>();

    public void Tell(Engine e, string term, string arg = "")
    {
        Notice = term;
        NoticeArg = arg;
        NoticeVersion++;
        NoticeUntil = e.Clock.UnscaledTime + 5f;
    }
}

/// <summary>The "Watch replay" button of a result or failure page and the notice line under it.</summary>
public sealed class WatchReplayButton : Component
{
    public SceneObject? button;
    public UiText? notice;
    private ReplayWatch? _watch;
    private int _shown = -1;

    public override void OnEnabled()
    {
        _watch = ReplayWatch.Of(Engine);
        // No replay kept (headless, or a replay being played): nothing to offer.
        button?.SetActive(_watch != null);
        notice?.Owner.SetActive(false);
    }

    public void WatchReplay()
    {
        if (_watch == null) return;
        _watch.Pending = true;
        Log("Watch replay");
    }

    public override void OnFrame()
    {
        if (_watch == null || notice == null) return;
        bool show = _watch.Notice != null && Clock.UnscaledTime < _watch.NoticeUntil;
        if (show && _shown != _watch.NoticeVersion)
        {
            _shown = _watch.NoticeVersion;
            if (_watch.NoticeArg.Length > 0) notice.SetTerm(_watch.Notice!, _watch.NoticeArg);
            else notice.SetTerm(_watch.Notice!);
        }
        if (notice.Owner.ActiveSelf != show) notice.Owner.SetActive(show);
    }
}
