namespace ZombieSiege.Platform;

/// <summary>Whole-buffer effects: distortion, bit crushing, echo and a small room reverb.</summary>
public static class Fx
{
    private const int Rate = SoundCatalog.SampleRate;

    /// <summary>Soft saturation (tanh) with <paramref name="drive"/> ≥ 1; the peak level is kept.</summary>
    public static void Drive(Span<float> buffer, float drive)
    {
        if (drive <= 1f) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Hard clipping at ±<paramref name="ceiling"/> after <paramref name="gain"/>: harsh, for radios and robots.</summary>
    public static void Clip(Span<float> buffer, float gain, float ceiling = 1f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i] * gain, -ceiling, ceiling);
    }

    /// <summary>Fewer levels and a held sample rate: the grainy sound of a cheap speaker.</summary>
    public static void Crush(Span<float> buffer, int bits, int hold = 1)
    {
        float steps = MathF.Pow(2, Math.Clamp(bits, 1, 16) - 1);
        float held = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            if (hold <= 1 || i % hold == 0) held = MathF.Round(buffer[i] * steps) / steps;
            buffer[i] = held;
        }
    }

    /// <summary>Multiplies by a sine carrier: the metallic, robotic edge of a voice over a radio.</summary>
    public static void RingMod(Span<float> buffer, float hz, float mix = 1f)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float c = MathF.Sin(2f * MathF.PI * hz * i / Rate);
            buffer[i] = buffer[i] * (1f - mix) + buffer[i] * c * mix;
        }
    }

    /// <summary>Feedback delay in place; the repeats that pass the end of the buffer are lost (leave room for them).</summary>
    public static void Echo(Span<float> buffer, float delaySeconds, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delaySeconds * Rate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        var line = new float[d];
        int k = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float dry = buffer[i];
            float wet = line[k];
            line[k] = dry + wet * feedback;
            k = k + 1 == d ? 0 : k + 1;
            buffer[i] = dry + wet * mix;
        }
    }

    // Delay lengths in samples at 22050 Hz (mutually prime, a room of a few metres).
    private static readonly int[] CombLengths = { 1116 / 2, 1188 / 2, 1277 / 2, 1356 / 2, 1422 / 2, 1491 / 2 };
    private static readonly int[] AllPassLengths = { 556 / 2, 441 / 2, 341 / 2 };

    /// <summary>
    /// Parallel damped combs into series all-passes. <paramref name="size"/> 0..1 sets the decay
    /// (a cupboard to a hall), <paramref name="damp"/> 0..1 how fast the highs die, <paramref name="mix"/> the wet level.
    /// </summary>
    public static void Reverb(Span<float> buffer, float size, float damp, float mix)
    {
        if (mix <= 0 || buffer.Length == 0) return;
        float scale = 1f + Math.Clamp(size, 0f, 1f) * 1.5f;
        float feedback = 0.7f + Math.Clamp(size, 0f, 1f) * 0.26f;
        damp = Math.Clamp(damp, 0f, 0.95f);
        var combs = new float[CombLengths.Length][];
        var combStore = new float[CombLengths.Length];
        var combPos = new int[CombLengths.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[(int)(CombLengths[c] * scale)];
        var aps = new float[AllPassLengths.Length][];
        var apPos = new int[AllPassLengths.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[(int)(AllPassLengths[a] * scale)];
        float inGain = 0.12f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i] * inGain;
            float sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                int p = combPos[c];
                float y = line[p];
                combStore[c] = y * (1 - damp) + combStore[c] * damp;
                line[p] = x + combStore[c] * feedback;
                combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            for (int a = 0; a < aps.Length; a++)
            {
                var line = aps[a];
                int p = apPos[a];
                float b = line[p];
                line[p] = sum + b * 0.5f;
                sum = b - sum;
                apPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            buffer[i] += sum * mix;
        }
    }
}
