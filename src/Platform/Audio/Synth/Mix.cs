namespace ZombieSiege.Platform;

/// <summary>Buffer work for clips: sizing, mixing, gain, fades, resampling and the final clean-up.</summary>
public static class Mix
{
    public const int Rate = SoundCatalog.SampleRate;

    /// <summary>Samples in <paramref name="seconds"/> (the catalog's rule: truncated).</summary>
    public static int Samples(float seconds) => Math.Max(0, (int)(seconds * Rate));

    public static float[] New(float seconds) => new float[Samples(seconds)];

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from sample <paramref name="at"/>; what falls outside is dropped.</summary>
    public static void Add(float[] dst, ReadOnlySpan<float> src, int at, float gain = 1f)
    {
        int start = Math.Max(0, -at);
        int end = Math.Min(src.Length, dst.Length - at);
        for (int i = start; i < end; i++) dst[at + i] += src[i] * gain;
    }

    public static void AddAt(float[] dst, ReadOnlySpan<float> src, float seconds, float gain = 1f) =>
        Add(dst, src, (int)(seconds * Rate), gain);

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0;
        for (int i = 0; i < buffer.Length; i++) { float a = MathF.Abs(buffer[i]); if (a > p) p = a; }
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float p = Peak(buffer);
        if (p > 1e-9f) Gain(buffer, peak / p);
    }

    public static void FadeIn(Span<float> buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < n; i++) buffer[i] *= (float)i / n;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to zero, so a clip never ends on a click.</summary>
    public static void FadeOut(Span<float> buffer, float seconds)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= (float)i / n;
    }

    /// <summary>Plays <paramref name="src"/> <paramref name="speed"/> times faster (pitch up), linearly interpolated.</summary>
    public static float[] Resample(ReadOnlySpan<float> src, float speed, int length = -1)
    {
        speed = MathF.Max(0.05f, speed);
        if (length < 0) length = (int)(src.Length / speed);
        var dst = new float[length];
        for (int i = 0; i < length; i++)
        {
            float pos = i * speed;
            int k = (int)pos;
            if (k + 1 >= src.Length) { if (k < src.Length) dst[i] = src[k]; break; }
            float f = pos - k;
            dst[i] = src[k] + (src[k + 1] - src[k]) * f;
        }
        return dst;
    }

    /// <summary>
    /// Folds everything past <paramref name="loopSamples"/> back onto the start and cuts there: the
    /// tails of the last notes ring into the first ones, so the loop has no seam.
    /// </summary>
    public static float[] WrapTail(float[] buffer, int loopSamples)
    {
        if (buffer.Length <= loopSamples) return buffer;
        var loop = new float[loopSamples];
        Array.Copy(buffer, loop, loopSamples);
        for (int i = loopSamples; i < buffer.Length; i++) loop[(i - loopSamples) % loopSamples] += buffer[i];
        return loop;
    }

    /// <summary>
    /// A loop of <paramref name="loopSamples"/> from a longer render of a steady sound (wind, a
    /// drone): the overhang is faded out over the start while the start fades in, at equal power.
    /// </summary>
    public static float[] LoopCrossfade(float[] buffer, int loopSamples)
    {
        int fade = Math.Min(buffer.Length - loopSamples, loopSamples);
        var loop = new float[loopSamples];
        Array.Copy(buffer, loop, Math.Min(loopSamples, buffer.Length));
        for (int i = 0; i < fade; i++)
        {
            float k = (i + 0.5f) / fade;
            loop[i] = loop[i] * MathF.Sqrt(k) + buffer[loopSamples + i] * MathF.Sqrt(1f - k);
        }
        return loop;
    }

    /// <summary>Removes a constant offset (distortion and asymmetric shapes leave one).</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        float y = 0, prevX = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y = x - prevX + 0.995f * y;
            prevX = x;
            buffer[i] = y;
        }
    }

    /// <summary>
    /// The last step of every clip: non-finite samples become silence, the level is brought to
    /// <paramref name="peak"/>, the ends are faded against clicks, and nothing passes ±1.
    /// </summary>
    public static float[] Finish(float[] buffer, float peak = 0.9f, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        for (int i = 0; i < buffer.Length; i++)
            if (!float.IsFinite(buffer[i])) buffer[i] = 0;
        if (fadeIn > 0) FadeIn(buffer, fadeIn);
        if (fadeOut > 0) FadeOut(buffer, fadeOut);
        Normalize(buffer, Math.Clamp(peak, 0f, 1f));
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
        return buffer;
    }

    /// <summary>A buffer of exactly <paramref name="samples"/>: cut or padded with silence.</summary>
    public static float[] Fit(float[] buffer, int samples)
    {
        if (buffer.Length == samples) return buffer;
        var r = new float[samples];
        Array.Copy(buffer, r, Math.Min(samples, buffer.Length));
        return r;
    }
}
