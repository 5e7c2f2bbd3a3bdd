namespace ZombieSiege.Platform;

/// <summary>The player's health, the aiming flag, and death (which opens the level's pre-failure page).</summary>
public sealed class PlayerVitals : Component
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;
    /// <summary>Seconds without damage before health comes back, and how fast (points per second).</summary>
    public float regenDelay = 6f;
    public float regenRate = 6f;
    /// <summary>The player aims down the sights.</summary>
    public bool zoomed;
    public bool dead;
    /// <summary>The object that holds the player's weapons.</summary>
    public SceneObject? weaponObj;
    /// <summary>The HUD canvas, switched off at death.</summary>
    public SceneObject? hudCanvas;
    public string deathSound = "player_death";
    public string painSound = "player_pain";

    /// <summary>Red flash on the screen after a hit, 0..1.</summary>
    public float painFlash;
    public float lastDamageTime = float.NegativeInfinity;

    public event Action<PlayerVitals>? Died;

    private AudioSource? _voice;
    private bool _deathFlash;
    private ScreenShake? _shake;

    // The camera may be rebuilt under the player (a third-person switch, a new rig): look again then.
    private ScreenShake? Shake() => _shake is { IsLive: true } ? _shake : _shake = ScreenShake.Of(Engine);

    public override void OnFirstRun()
    {
        _voice = Owner.Get<AudioSource>() ?? Owner.Add(new AudioSource { Spatial = 0f });
    }

    public override void OnFrame()
    {
        // The pain flash fades here rather than in a routine: being hit often must not allocate.
        if (painFlash > 0f && !_deathFlash) painFlash = MathF.Max(0f, painFlash - Dt * 1.6f);
        if (dead) return;
        if (hitPoints < maxHitPoints && Now > lastDamageTime + regenDelay)
            hitPoints = MathF.Min(maxHitPoints, hitPoints + regenRate * Dt);
    }

    public void ApplyDamage(float amount, SceneObject? attacker = null)
    {
        if (dead || !(amount > 0f)) return;
        hitPoints -= amount;
        lastDamageTime = Now;
        painFlash = 1f;
        if (hitPoints <= 0f) { Die(); return; }
        _voice?.PlayOneShot(painSound, 0.8f);
        Shake()?.Hurt(amount, hitPoints, maxHitPoints);
    }

    public void Die()
    {
        if (dead) return;
        dead = true;
        hitPoints = 0f;
        zoomed = false;
        Log("player Dead");
        _voice?.PlayOneShot(deathSound);
        // Screen fades stop: the death flash holds.
        StopAllRoutines();
        painFlash = 0.6f;
        _deathFlash = true;
        Shake()?.Calm();
        ShooterKit.LevelRun?.prefailPage?.SetActive(true);
        hudCanvas?.SetActive(false);
        Died?.Invoke(this);
    }

}
