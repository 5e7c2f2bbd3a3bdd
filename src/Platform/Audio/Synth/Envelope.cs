namespace ZombieSiege.Platform;

/// <summary>Amplitude envelopes as pure functions of the time since the note began (seconds), in [0, 1].</summary>
public static class Env
{
    /// <summary>
    /// Attack, decay to <paramref name="sustain"/>, held while the gate is open
    /// (<paramref name="gate"/> seconds from the start), then released.
    /// </summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gate)
    {
        if (t < 0) return 0;
        float level = Rise(t, attack, decay, sustain);
        if (t < gate) return level;
        float atGate = Rise(gate, attack, decay, sustain);
        if (release <= 0) return 0;
        float r = 1f - (t - gate) / release;
        return r <= 0 ? 0 : atGate * r * r;
    }

    private static float Rise(float t, float attack, float decay, float sustain)
    {
        if (t < attack) return t / attack;
        t -= attack;
        if (decay <= 0 || t >= decay) return sustain;
        return 1f + (sustain - 1f) * (t / decay);
    }

    /// <summary>Exponential fall: 1 at t = 0, 1/e after <paramref name="tau"/> seconds.</summary>
    public static float Exp(float t, float tau) => t < 0 ? 0 : tau <= 0 ? 0 : MathF.Exp(-t / tau);

    /// <summary>A struck sound: a short linear rise, then an exponential fall.</summary>
    public static float Perc(float t, float attack, float tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Exp(t - attack, tau);
    }

    /// <summary>Smooth swell and fade over the whole length (a raised sine), zero at both ends.</summary>
    public static float Swell(float t, float length)
    {
        if (t <= 0 || t >= length) return 0;
        float s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }

    /// <summary>Rise over <paramref name="attack"/>, hold, fall over <paramref name="release"/> before <paramref name="length"/>.</summary>
    public static float Trapezoid(float t, float attack, float release, float length)
    {
        if (t <= 0 || t >= length) return 0;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = release > 0 ? MathF.Min(1f, (length - t) / release) : 1f;
        return MathF.Min(a, r);
    }
}
