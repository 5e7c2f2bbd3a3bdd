namespace ZombieSiege.Platform;

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Naive waveforms of a phase in cycles (any real number; only its fraction counts), all in [−1, 1].</summary>
public static class WaveShape
{
    public static float Sine(double phase) => MathF.Sin((float)(Frac(phase) * (2 * Math.PI)));
    public static float Square(double phase, float duty = 0.5f) => Frac(phase) < duty ? 1f : -1f;
    public static float Saw(double phase) => (float)(2 * Frac(phase) - 1);
    public static float Triangle(double phase) => (float)(4 * Math.Abs(Frac(phase) - 0.5) - 1);

    public static float Of(Waveform w, double phase) => w switch
    {
        Waveform.Square => Square(phase),
        Waveform.Saw => Saw(phase),
        Waveform.Triangle => Triangle(phase),
        _ => Sine(phase),
    };

    public static double Frac(double x) => x - Math.Floor(x);

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);
}

/// <summary>
/// A running oscillator: frequency may change every sample (sweeps, vibrato) without clicks.
/// Square and saw are softened at their jumps (polyBLEP) so high notes do not alias into hiss.
/// </summary>
public struct Oscillator
{
    public double Phase;

    public Oscillator(double phase = 0) { Phase = phase; }

    public float Next(Waveform w, float hz, float duty = 0.5f)
    {
        double dt = hz / (double)SoundCatalog.SampleRate;
        double p = Phase;
        float v;
        switch (w)
        {
            case Waveform.Saw:
                v = (float)(2 * p - 1 - Blep(p, dt));
                break;
            case Waveform.Square:
                v = p < duty ? 1f : -1f;
                v += (float)Blep(p, dt);
                v -= (float)Blep(WaveShape.Frac(p + 1 - duty), dt);
                break;
            case Waveform.Triangle:
                v = (float)(4 * Math.Abs(p - 0.5) - 1);
                break;
            default:
                v = MathF.Sin((float)(p * (2 * Math.PI)));
                break;
        }
        p += dt;
        if (p >= 1 || p < 0) p = WaveShape.Frac(p);
        Phase = p;
        return v;
    }

    // Polynomial band-limited step: smooths the discontinuity over one sample each side.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>Pitch and level curves over time.</summary>
public static class Sweep
{
    /// <summary>From <paramref name="from"/> to <paramref name="to"/> geometrically over <paramref name="seconds"/>, then held.</summary>
    public static float Exp(float from, float to, float t, float seconds)
    {
        if (seconds <= 0 || t >= seconds) return to;
        if (t <= 0) return from;
        if (from <= 0 || to <= 0) return Linear(from, to, t, seconds);
        return from * MathF.Pow(to / from, t / seconds);
    }

    public static float Linear(float from, float to, float t, float seconds)
    {
        if (seconds <= 0 || t >= seconds) return to;
        if (t <= 0) return from;
        return from + (to - from) * (t / seconds);
    }
}
