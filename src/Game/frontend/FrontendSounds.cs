using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>The front end's synthesised sounds: menu music, button click, wheel tick, prize, intro ambience.</summary>
public static class FrontendSounds
{
    public const string MenuMusic = "menu_music";
    public const string Click = audiocontrol.ClickClip;
    public const string WheelTick = "wheel_tick";
    public const string Prize = "prize_coins";
    public const string IntroAmbience = "intro_ambience";
    public const string Groan = "intro_groan";

    private const int Rate = SoundCatalog.SampleRate;
    private const float Beat = 60f / 84f;

    public static void Register(SoundCatalog catalog)
    {
        catalog.Register(MenuMusic, 32 * Beat, MakeMusic);
        catalog.Register(Click, 0.06f, MakeClick);
        catalog.Register(WheelTick, 0.03f, MakeTick);
        catalog.Register(Prize, 0.9f, MakePrize);
        catalog.Register(IntroAmbience, 11.5f, MakeAmbience);
        catalog.Register(Groan, 1.6f, MakeGroan);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // A dark minor loop: pad, pulsing bass, a quiet arpeggio and a slow heartbeat kick.
    private static float[] MakeMusic()
    {
        int n = (int)(32 * Beat * Rate);
        var s = new float[n];
        int[] roots = { 38, 34, 41, 36 }; // D, B-flat, F, C: two bars each
        int[][] chords = { new[] { 0, 3, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 }, new[] { 0, 4, 7 } };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float beat = t / Beat;
            int chord = Math.Min(3, (int)(beat / 8));
            int root = roots[chord];
            float inChord = beat - chord * 8;
            // Pad: soft swell over each chord, slightly detuned pairs.
            float swell = MathF.Min(1, inChord / 1.5f) * MathF.Min(1, (8 - inChord) / 0.8f);
            float pad = 0;
            foreach (var step in chords[chord])
            {
                float f = Midi(root + 24 + step);
                pad += MathF.Sin(2 * MathF.PI * f * t) + 0.6f * MathF.Sin(2 * MathF.PI * f * 1.004f * t + 1f);
            }
            pad *= 0.035f * swell;
            // Bass on every eighth note, plucked.
            float eighth = beat * 2 - MathF.Floor(beat * 2);
            float bf = Midi(root);
            float bass = (MathF.Sin(2 * MathF.PI * bf * t) + 0.35f * MathF.Sin(4 * MathF.PI * bf * t)) * MathF.Exp(-eighth * 5f) * 0.22f;
            // Arpeggio in sixteenths, two octaves up.
            float sixteenth = beat * 4;
            int idx = (int)sixteenth % 4;
            float within = sixteenth - MathF.Floor(sixteenth);
            int arpStep = idx == 3 ? 12 : chords[chord][idx];
            float af = Midi(root + 36 + arpStep);
            float arp = MathF.Sin(2 * MathF.PI * af * t) * MathF.Exp(-within * 6f) * 0.05f;
            // Heartbeat: two low thumps per bar.
            float inBar = beat % 4;
            float kick = Thump(inBar) + Thump(inBar - 0.5f) * 0.7f;
            s[i] = pad + bass + arp + kick * 0.35f;
        }
        Normalize(s, 0.7f);
        return s;
    }

    private static float Thump(float beats)
    {
        if (beats < 0 || beats > 0.4f) return 0;
        float t = beats * Beat;
        float f = 55f + 60f * MathF.Exp(-t * 30f);
        return MathF.Sin(2 * MathF.PI * f * t) * MathF.Exp(-t * 14f);
    }

    private static float[] MakeClick()
    {
        var s = new float[(int)(0.06f * Rate)];
        var rnd = new Random(7);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 1400f - 5000f * t;
            s[i] = (MathF.Sin(2 * MathF.PI * f * t) * 0.8f + (float)(rnd.NextDouble() * 2 - 1) * 0.2f * MathF.Exp(-t * 300f)) * MathF.Exp(-t * 70f);
        }
        Normalize(s, 0.6f);
        return s;
    }

    private static float[] MakeTick()
    {
        var s = new float[(int)(0.03f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = (MathF.Sin(2 * MathF.PI * 2100f * t) + 0.5f * MathF.Sin(2 * MathF.PI * 3300f * t)) * MathF.Exp(-t * 180f);
        }
        Normalize(s, 0.5f);
        return s;
    }

    private static float[] MakePrize()
    {
        var s = new float[(int)(0.9f * Rate)];
        int[] notes = { 76, 79, 83, 88 };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float v = 0;
            for (int k = 0; k < notes.Length; k++)
            {
                float start = k * 0.08f;
                if (t < start) continue;
                float u = t - start;
                float f = Midi(notes[k]);
                v += (MathF.Sin(2 * MathF.PI * f * u) + 0.3f * MathF.Sin(2 * MathF.PI * f * 2.76f * u)) * MathF.Exp(-u * 5f);
            }
            s[i] = v;
        }
        Normalize(s, 0.6f);
        return s;
    }

    // Wind over a low drone; the loop's ends fade into each other.
    private static float[] MakeAmbience()
    {
        int n = 12 * Rate;
        var s = new float[n];
        var rnd = new Random(11);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float noise = (float)(rnd.NextDouble() * 2 - 1);
            float gust = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / 6f) * MathF.Sin(2 * MathF.PI * t / 4f + 1);
            float cut = 0.02f + 0.05f * gust;
            lp += (noise - lp) * cut;
            lp2 += (lp - lp2) * cut;
            float drone = MathF.Sin(2 * MathF.PI * 55f * t) * 0.25f + MathF.Sin(2 * MathF.PI * 82.4f * t) * 0.12f;
            s[i] = lp2 * 3f * (0.4f + gust) + drone * 0.5f;
        }
        int fade = Rate / 2;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            s[i] = s[i] * k + s[n - fade + i] * (1 - k);
        }
        Array.Resize(ref s, n - fade);
        Normalize(s, 0.5f);
        return s;
    }

    private static float[] MakeGroan()
    {
        var s = new float[(int)(1.6f * Rate)];
        var rnd = new Random(5);
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 85f + 20f * MathF.Sin(2 * MathF.PI * 3.3f * t) - 25f * t;
            phase += f / Rate;
            float saw = 2 * (phase - MathF.Floor(phase)) - 1;
            float rough = (float)(rnd.NextDouble() * 2 - 1) * 0.3f;
            lp += (saw + rough - lp) * 0.08f;
            float env = MathF.Min(1, t / 0.2f) * MathF.Min(1, (1.6f - t) / 0.5f);
            s[i] = lp * env;
        }
        Normalize(s, 0.7f);
        return s;
    }

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
