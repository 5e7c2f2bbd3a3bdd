namespace ZombieSiege.Platform;

/// <summary>
/// Weights of a few motion states that follow the state asked for: the asked one grows toward 1 at a
/// steady rate and the others shrink in proportion, so the weights always sum to 1, a change of state
/// fades over <see cref="FadeSeconds"/> and the blend never jumps, however often the state changes.
/// </summary>
public sealed class CrossFade
{
    private readonly float[] _w;

    /// <summary>Seconds from one state wholly to another.</summary>
    public float FadeSeconds;

    public CrossFade(int states, float fadeSeconds, int start = 0)
    {
        _w = new float[Math.Max(1, states)];
        FadeSeconds = fadeSeconds;
        Reset(start);
    }

    public int Count => _w.Length;
    public float this[int state] => (uint)state < (uint)_w.Length ? _w[state] : 0f;

    /// <summary>Wholly in <paramref name="state"/> at once (a figure taken from a pool, a fresh start).</summary>
    public void Reset(int state)
    {
        Array.Clear(_w);
        _w[Math.Clamp(state, 0, _w.Length - 1)] = 1f;
    }

    /// <summary>Moves the weights <paramref name="dt"/> seconds toward <paramref name="goal"/>.</summary>
    public void Step(float dt, int goal)
    {
        goal = Math.Clamp(goal, 0, _w.Length - 1);
        float was = _w[goal];
        if (was >= 1f || !(dt > 0f)) return;
        float now = FadeSeconds > 0f ? MathF.Min(1f, was + dt / FadeSeconds) : 1f;
        // The rest share what is left in the proportions they had.
        float keep = was < 1f ? (1f - now) / (1f - was) : 0f;
        for (int i = 0; i < _w.Length; i++) _w[i] = i == goal ? now : _w[i] * keep;
    }
}

/// <summary>Shapes of motion over time, 0..1, shared by the figures' cycles.</summary>
public static class MotionCurves
{
    /// <summary>Smooth step of k clamped to 0..1.</summary>
    public static float Ease(float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        return k * k * (3f - 2f * k);
    }

    /// <summary>
    /// A jolt <paramref name="since"/> seconds after it started: up to 1 in <paramref name="rise"/>
    /// seconds, back to 0 by <paramref name="length"/>; 0 before and after.
    /// </summary>
    public static float Pulse(float since, float rise, float length)
    {
        if (!(since >= 0f) || since >= length) return 0f;
        if (since < rise) return Ease(since / MathF.Max(1e-4f, rise));
        float k = (since - rise) / MathF.Max(1e-4f, length - rise);
        return (1f - k) * (1f - k);
    }

    public static float Approach(float v, float goal, float step) => MathF.Abs(goal - v) <= step ? goal : v + MathF.Sign(goal - v) * step;
}
