using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>The NPCs' sounds, synthesised: shuffling steps, groans, shrieks, blows and the ally's answers.</summary>
public static class NpcSounds
{
    public static readonly string[] ZombieSteps = { "npc_step1", "npc_step2", "npc_step3" };
    public static readonly string[] Groans = { "zombie_groan1", "zombie_groan2", "zombie_groan3" };
    public static readonly string[] Alerts = { "zombie_alert1", "zombie_alert2" };
    public static readonly string[] BruteGroans = { "brute_groan1", "brute_groan2" };
    public const string Blow = "zombie_blow";
    public const string AllyShot = "ally_shot";
    public const string Follow1 = "ally_follow1", Follow2 = "ally_follow2", Stay1 = "ally_stay1", Stay2 = "ally_stay2";
    public const string Joke1 = "ally_joke1", Joke2 = "ally_joke2", MoveTo1 = "ally_moveto1", MoveTo2 = "ally_moveto2";

    private const int Rate = SoundCatalog.SampleRate;

    public static void Register(SoundCatalog c)
    {
        for (int i = 0; i < ZombieSteps.Length; i++) { int seed = i; c.Register(ZombieSteps[i], 0.16f, () => Step(0.16f, 900f + seed * 180f, 11 + seed)); }
        for (int i = 0; i < Groans.Length; i++) { int k = i; c.Register(Groans[i], 1.3f + 0.2f * k, () => Groan(1.3f + 0.2f * k, 95f + 18f * k, 0.9f, 21 + k)); }
        for (int i = 0; i < BruteGroans.Length; i++) { int k = i; c.Register(BruteGroans[i], 1.6f, () => Groan(1.6f, 58f + 9f * k, 1.2f, 31 + k)); }
        for (int i = 0; i < Alerts.Length; i++) { int k = i; c.Register(Alerts[i], 0.9f, () => Shriek(0.9f, 420f + 90f * k, 41 + k)); }
        c.Register(Blow, 0.22f, () => Thud(0.22f, 51));
        c.Register(AllyShot, 0.3f, () => Shot(0.3f, 61));
        c.Register(Follow1, 0.45f, () => Chirp(0.45f, 520f, 780f, 71));
        c.Register(Follow2, 0.5f, () => Chirp(0.5f, 600f, 900f, 72));
        c.Register(Stay1, 0.45f, () => Chirp(0.45f, 780f, 480f, 73));
        c.Register(Stay2, 0.5f, () => Chirp(0.5f, 700f, 420f, 74));
        c.Register(MoveTo1, 0.6f, () => Chirp(0.6f, 500f, 1000f, 75));
        c.Register(MoveTo2, 0.6f, () => Chirp(0.6f, 650f, 1100f, 76));
        c.Register(Joke1, 2.6f, () => Laugh(2.6f, 260f, 81));
        c.Register(Joke2, 3.0f, () => Laugh(3.0f, 220f, 82));
    }

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>A scuff: low-passed noise with a fast attack and a short tail.</summary>
    private static float[] Step(float len, float cutoff, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        float lp = 0, a = MathF.Min(1f, 2f * MathF.PI * cutoff / Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 28f);
            lp += a * ((float)r.NextDouble() * 2f - 1f - lp);
            s[i] = lp * env * 0.9f;
        }
        return s;
    }

    /// <summary>A throat rattle: a buzzing low voice that sags in pitch, with breath noise and wobble.</summary>
    private static float[] Groan(float len, float pitch, float gain, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / len;
            float f = pitch * (1.15f - 0.35f * u) * (1f + 0.04f * MathF.Sin(t * 2f * MathF.PI * 5.5f));
            phase += f / Rate;
            float saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            float noise = (float)r.NextDouble() * 2f - 1f;
            lp += 0.08f * (saw * 0.8f + noise * 0.35f - lp);
            float env = MathF.Min(1f, t / 0.12f) * MathF.Min(1f, (len - t) / 0.3f);
            float rattle = 0.7f + 0.3f * MathF.Sin(t * 2f * MathF.PI * 23f);
            s[i] = lp * env * rattle * gain;
        }
        return s;
    }

    /// <summary>A rising screech with a rough edge.</summary>
    private static float[] Shriek(float len, float pitch, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / len;
            float f = pitch * (0.8f + 0.6f * u) * (1f + 0.06f * MathF.Sin(t * 2f * MathF.PI * 9f));
            phase += f / Rate;
            float sq = MathF.Sin((float)(phase * 2 * Math.PI)) > 0 ? 1f : -1f;
            float noise = (float)r.NextDouble() * 2f - 1f;
            float env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (len - t) / 0.25f);
            s[i] = (sq * 0.35f + noise * 0.25f) * env;
        }
        return s;
    }

    private static float[] Thud(float len, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * 22f);
            lp += 0.15f * ((float)r.NextDouble() * 2f - 1f - lp);
            s[i] = (MathF.Sin(2f * MathF.PI * 80f * t) * 0.7f + lp * 0.6f) * env;
        }
        return s;
    }

    private static float[] Shot(float len, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = ((float)r.NextDouble() * 2f - 1f) * MathF.Exp(-t * 18f) * 0.8f + MathF.Sin(2f * MathF.PI * 110f * t) * MathF.Exp(-t * 30f) * 0.5f;
        }
        return s;
    }

    /// <summary>A radio-style answer: two quick tones gliding from one pitch to another.</summary>
    private static float[] Chirp(float len, float from, float to, int seed)
    {
        var s = Buffer(len);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / len;
            float f = u < 0.5f ? from : to;
            phase += f / Rate;
            float gate = (u % 0.5f) < 0.4f ? 1f : 0f;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (len - t) / 0.05f);
            s[i] = MathF.Sin((float)(phase * 2 * Math.PI)) * 0.45f * gate * env;
        }
        return s;
    }

    /// <summary>A chuckle: voiced bursts that fall in pitch, "ha-ha-ha".</summary>
    private static float[] Laugh(float len, float pitch, int seed)
    {
        var r = new Random(seed);
        var s = Buffer(len);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t / len;
            float burst = (t * 5.5f) % 1f;
            float gate = burst < 0.55f ? MathF.Sin(burst / 0.55f * MathF.PI) : 0f;
            float f = pitch * (1.3f - 0.4f * u);
            phase += f / Rate;
            float voice = MathF.Sin((float)(phase * 2 * Math.PI)) + 0.4f * MathF.Sin((float)(phase * 4 * Math.PI));
            float breath = ((float)r.NextDouble() * 2f - 1f) * 0.25f;
            s[i] = (voice * 0.35f + breath) * gate * MathF.Min(1f, (len - t) / 0.2f);
        }
        return s;
    }
}
