using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The clips the front end plays: the shared interface and music clips of the game's sound list,
/// and the intro's own ambience (wind over a low drone), made here.
/// </summary>
public static class FrontendSounds
{
    public const string MenuMusic = GameSounds.MusicMenu;
    public const string Click = GameSounds.UiClick;
    public const string WheelTick = GameSounds.WheelTick;
    public const string Prize = GameSounds.WheelPrize;
    public const string Unlock = GameSounds.UiUnlock;
    public const string Denied = GameSounds.UiDenied;
    public const string CashIn = GameSounds.UiCash;
    public const string IntroAmbience = "intro_ambience";
    public static string Groan => GameSounds.ZombieGroans[0];

    private const int Rate = SoundCatalog.SampleRate;

    public static void Register(SoundCatalog catalog)
    {
        if (!catalog.Contains(IntroAmbience)) catalog.Register(IntroAmbience, 11.5f, MakeAmbience);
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

    private static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
