using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The back key (Escape, or the gamepad's B) presses this page's back button. When several pages
/// with one are shown, only the one shown last reacts, so one press goes back one step.
/// </summary>
public sealed class EscapeBack : Component
{
    private sealed class Stack { public readonly List<EscapeBack> Live = new(); public long Frame = -1; }

    public UiButton? Button;
    /// <summary>Or an action, for pages whose way back is not a button.</summary>
    public Action? Action;

    public static bool AnyLive(Engine e) => e.Services.Get<Stack>() is { Live.Count: > 0 };

    private Stack Registry()
    {
        var s = Engine.Services.Get<Stack>();
        if (s == null) { s = new Stack(); Engine.Services.Set(s); }
        return s;
    }

    public override void OnEnabled()
    {
        var s = Registry();
        s.Live.Remove(this);
        s.Live.Add(this);
    }

    public override void OnDisabled() => Registry().Live.Remove(this);

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (!input.WentDown(Key.Escape) && !input.WentDown(Key.PadB)) return;
        var s = Registry();
        // One reaction per press: the top page handles it, and pages it shows this frame wait.
        if (s.Frame == Clock.FrameCount || s.Live.Count == 0 || s.Live[^1] != this) return;
        s.Frame = Clock.FrameCount;
        if (Button != null) Button.Click();
        else Action?.Invoke();
    }
}
