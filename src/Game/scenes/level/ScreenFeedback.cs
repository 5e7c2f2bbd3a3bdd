using System.Numerics;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// What the screen says about the player's state beyond the numbers: a red vignette that flares
/// when hurt and deepens as health falls, a heartbeat below a quarter of it (heard and seen), and
/// a kill marker set apart from a hit marker by its wider spread.
/// </summary>
public sealed class ScreenFeedback : Component
{
    /// <summary>Share of full health under which the heart is heard.</summary>
    public const float HeartbeatBelow = 0.25f;
    /// <summary>How far out the kill marker's ticks spread, against a hit's.</summary>
    public const float KillSpread = 1.8f;

    public UiImage? vignette;
    public PlayerVitals? vitals;
    public HitEffects? hits;
    /// <summary>The hit marker's ticks, whose positions a kill spreads.</summary>
    public Transform? marker;

    private readonly List<(UiBox box, Vector2 at)> _ticks = new();
    private float _nextBeat, _beat, _spreadUntil;
    private bool _spread;
    private ControlScheme? _scheme;

    /// <summary>The vignette: clear in the middle, red toward the edges and corners.</summary>
    public static PictureData VignettePicture()
    {
        const int w = 160, h = 90;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x / (w - 1f) - 0.5f) * 2f, v = (y / (h - 1f) - 0.5f) * 2f;
                float r = MathF.Sqrt(u * u * 0.8f + v * v);
                float a = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
                int o = (y * w + x) * 4;
                px[o] = 120; px[o + 1] = 0; px[o + 2] = 0; px[o + 3] = (byte)(a * a * 255f);
            }
        return new PictureData(w, h, px) { Name = "vignette" };
    }

    public override void OnFirstRun()
    {
        if (hits != null) hits.Marked += OnMark;
        if (marker == null) return;
        for (int i = 0; i < marker.ChildCount; i++)
            if (marker.GetChild(i).Owner.Get<UiBox>() is { } b) _ticks.Add((b, b.Position));
    }

    public override void OnDestroyed()
    {
        if (hits != null) hits.Marked -= OnMark;
    }

    private void OnMark(HitMark m)
    {
        if (m.Kill) _spreadUntil = Now + 0.3f;
    }

    public override void OnFrame()
    {
        if (vitals == null || vignette == null) return;
        float health = Math.Clamp(vitals.hitPoints / MathF.Max(1f, vitals.maxHitPoints), 0f, 1f);
        float motion = (_scheme ??= ControlScheme.For(Engine)).Motion;
        bool low = !vitals.dead && health < HeartbeatBelow && health > 0f;
        if (low && Now >= _nextBeat)
        {
            // Faster the nearer to death: from about 70 to 110 beats a minute.
            _nextBeat = Now + 0.55f + 0.3f * (health / HeartbeatBelow);
            _beat = 1f;
            Engine.Audio.PlayOnce(GameSounds.Heartbeat, 0.8f);
        }
        _beat = MathF.Max(0f, _beat - Dt * 4f);
        float hurt = Math.Clamp(vitals.painFlash, 0f, 1f) * 0.6f * motion;
        float wound = (1f - health) * 0.55f + (low ? 0.25f * _beat * motion : 0f);
        vignette.Color = new ColorRgba(255, 255, 255, (byte)(Math.Clamp(MathF.Max(hurt, wound), 0f, 1f) * 255f));

        bool spread = Now < _spreadUntil;
        if (spread == _spread) return;
        _spread = spread;
        for (int i = 0; i < _ticks.Count; i++) _ticks[i].box.Position = _ticks[i].at * (spread ? KillSpread : 1f);
    }
}
