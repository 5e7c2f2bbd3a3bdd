using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>Easing curves of the value tween, by the names screens pass as "easetype".</summary>
public enum EaseType
{
    linear,
    easeOutQuad,
    easeOutCubic,
    easeInOutQuad,
    easeOutElastic,
}

/// <summary>
/// The named arguments of one tween, as screens write them: "scale", "delay", "speed", "easetype".
/// "speed" is how many times per second the tween could run through: its duration is 1 / speed
/// seconds, whatever the distance (speed 0.8 lasts 1.25 s). A speed of 0 or less, or one that is not
/// a number, falls back to 1 (one second).
/// </summary>
public struct TweenArgs
{
    public Vector3 scale;
    /// <summary>Seconds before the tween starts moving.</summary>
    public float delay;
    public float speed;
    public EaseType easetype;
    /// <summary>Runs on unscaled time, so it moves while the game is paused.</summary>
    public bool ignoretimescale;

    public readonly float Duration => float.IsFinite(speed) && speed > 0 ? 1f / speed : 1f;
}

/// <summary>
/// Scale tweens on scene objects. Scale-to animates from the current scale to "scale"; scale-from
/// sets "scale" at once and animates back to the scale the object had. A new scale tween on an object
/// first finishes the one already running there, so an interrupted pop-in never leaves the object
/// shrunk. Tweens keep running while their object is hidden and end with it when it is destroyed.
/// Nothing allocates while tweens run (records are pooled).
/// </summary>
public sealed class Tween : IFrameSystem
{
    private sealed class Run
    {
        public SceneObject? Target;
        public Vector3 From;
        public Vector3 To;
        public float Delay;
        public float Duration;
        public float Elapsed;
        public EaseType Ease;
        public bool Unscaled;
        public bool Started;
    }

    private readonly List<Run> _runs = new();
    private readonly Stack<Run> _pool = new();

    /// <summary>The tween system of an engine, made and hooked into its frame on first use.</summary>
    public static Tween Of(Engine engine)
    {
        var t = engine.Services.Get<Tween>();
        if (t != null) return t;
        t = new Tween();
        engine.Services.Set(t);
        engine.AddSystem(t);
        return t;
    }

    public static void ScaleTo(SceneObject target, TweenArgs args) => Of(target.Engine).Start(target, false, args);

    public static void ScaleFrom(SceneObject target, TweenArgs args) => Of(target.Engine).Start(target, true, args);

    public int RunningCount => _runs.Count;

    public bool IsRunning(SceneObject target)
    {
        foreach (var r in _runs) if (r.Target == target) return true;
        return false;
    }

    /// <summary>Snaps a running tween of the object to its end.</summary>
    public void Complete(SceneObject target)
    {
        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            var r = _runs[i];
            if (r.Target != target) continue;
            target.Transform.LocalScale = r.To;
            Recycle(i);
        }
    }

    private void Start(SceneObject target, bool from, TweenArgs args)
    {
        if (target.IsGone) return;
        Complete(target);
        var own = target.Transform.LocalScale;
        var r = _pool.Count > 0 ? _pool.Pop() : new Run();
        r.Target = target;
        r.From = from ? args.scale : own;
        r.To = from ? own : args.scale;
        r.Delay = float.IsFinite(args.delay) ? Math.Max(0f, args.delay) : 0f;
        r.Duration = args.Duration;
        r.Elapsed = 0;
        r.Ease = args.easetype;
        r.Unscaled = args.ignoretimescale;
        r.Started = false;
        if (from) target.Transform.LocalScale = r.From;
        _runs.Add(r);
    }

    public void BeforeFrame(Engine engine) { }

    public void AfterFrame(Engine engine)
    {
        for (int i = _runs.Count - 1; i >= 0; i--)
        {
            var r = _runs[i];
            var t = r.Target!;
            if (t.IsGone) { Recycle(i); continue; }
            r.Elapsed += r.Unscaled ? engine.Clock.UnscaledDt : engine.Clock.Dt;
            float moving = r.Elapsed - r.Delay;
            if (moving < 0) continue;
            float k = Math.Min(1f, moving / r.Duration);
            t.Transform.LocalScale = Vector3.Lerp(r.From, r.To, Ease(r.Ease, k));
            if (k >= 1f) Recycle(i);
        }
    }

    private void Recycle(int i)
    {
        var r = _runs[i];
        r.Target = null;
        _runs.RemoveAt(i);
        _pool.Push(r);
    }

    /// <summary>Eased progress for linear progress t in [0, 1]; 0 at 0 and exactly 1 at 1.</summary>
    public static float Ease(EaseType type, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (type)
        {
            case EaseType.easeOutQuad: return 1 - (1 - t) * (1 - t);
            case EaseType.easeOutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case EaseType.easeInOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case EaseType.easeOutElastic:
                // Overshoots and settles: a decaying sine, a third of a turn per swing.
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}
