using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>
/// Every clip of the game, by name, in one list. All are synthesised on first use (the desktop asks
/// for the samples); registering costs nothing. <see cref="IsMusic"/> names the music: play it with
/// <see cref="AudioSource.IsMusic"/> set (see <see cref="MusicPlayer"/>), so the music switch acts on
/// it and the sound switch on the rest. Scenes that register their own copies of some names (the
/// front end, the kit, the test level's figures) get these same sounds.
/// </summary>
public static class GameSounds
{
    // Music: loops (menu, intro, level, survival) and stingers (complete, failed).
    public const string MusicMenu = "menu_music";
    public const string MusicIntro = "intro_ambience";
    public const string MusicLevel = "music_level";
    public const string MusicSurvival = "music_survival";
    public const string MusicComplete = "music_complete";
    public const string MusicFailed = "music_failed";

    // Interface.
    public const string UiClick = "button_click";
    public const string UiHover = "ui_hover";
    public const string UiBack = "ui_back";
    public const string UiCash = "ui_cash";
    public const string PrizeCoins = "prize_coins";
    public const string UiCoin = "ui_coin";
    public const string UiDenied = "ui_denied";
    public const string UiUnlock = "ui_unlock";
    public const string UiNotice = "ui_notice";
    public const string WheelTick = "wheel_tick";
    public const string WheelPrize = "wheel_prize";

    // In-level cues.
    public const string HitMarker = "hit_marker";
    public const string Heartbeat = "heartbeat";
    public const string WaveStart = "wave_start";

    // Voice sets for NPC templates (AI fields tauntSnds, alertSnds, footSteps and the answer clips).
    public static readonly string[] ZombieGroans = { "zombie_groan_1", "zombie_groan_2", "zombie_groan_3", "zombie_groan_4" };
    public static readonly string[] ZombieAlerts = { "zombie_alert_1", "zombie_alert_2", "zombie_alert_3" };
    public static readonly string[] ZombieTaunts = { "zombie_taunt_1", "zombie_taunt_2", "zombie_taunt_3", "zombie_taunt_4" };
    public static readonly string[] ZombieAttacks = { "zombie_attack_1", "zombie_attack_2" };
    public static readonly string[] ZombieHurts = { "zombie_hurt_1", "zombie_hurt_2" };
    public static readonly string[] ZombieDeaths = { "zombie_death_1", "zombie_death_2", "zombie_death_3" };
    public const string BossRoar = "boss_roar";
    public static readonly string[] ZombieSteps = { "step_zombie_1", "step_zombie_2", "step_zombie_3", "step_zombie_4" };
    public static readonly string[] PlayerSteps = { "step_player_1", "step_player_2", "step_player_3", "step_player_4" };
    public static readonly string[] AllyAlerts = { "ally_alert_1", "ally_alert_2" };
    public const string AllyFollow1 = "ally_follow_1", AllyFollow2 = "ally_follow_2";
    public const string AllyStay1 = "ally_stay_1", AllyStay2 = "ally_stay_2";
    public const string AllyMove1 = "ally_move_1", AllyMove2 = "ally_move_2";
    public const string AllyJoke1 = "ally_joke_1", AllyJoke2 = "ally_joke_2";
    public const string AllyHurt = "ally_hurt", AllyDeath = "ally_death";

    private static readonly HashSet<string> Music = new(StringComparer.Ordinal)
    {
        MusicMenu, MusicIntro, MusicLevel, MusicSurvival, MusicComplete, MusicFailed,
    };

    public static bool IsMusic(string clip) => Music.Contains(clip);

    public static void Register(SoundCatalog c)
    {
        // Guns: the shots come with the gun data (RegisterShot); here only the empty click.
        Sfx(c, "dry_fire", 0.08f, len => WeaponSounds.DryFire(len, 17), 0.6f);

        // Reloads: the whole sequence the kit plays, and its parts for guns that want their own.
        Sfx(c, "reload", 1.0f, len => WeaponSounds.Reload(len, 18), 0.7f);
        Sfx(c, "reload_mag_out", 0.25f, len => WeaponSounds.One(len, WeaponSounds.MagOut, 19), 0.7f);
        Sfx(c, "reload_mag_in", 0.3f, len => WeaponSounds.One(len, WeaponSounds.MagIn, 20), 0.7f);
        Sfx(c, "reload_rack", 0.25f, len => WeaponSounds.One(len, WeaponSounds.Rack, 21), 0.7f);
        Sfx(c, "reload_pump", 0.35f, len => WeaponSounds.One(len, WeaponSounds.Pump, 22), 0.75f);
        Sfx(c, "gun_ready", 0.3f, len => WeaponSounds.Ready(len, 23), 0.5f);

        // Grenade: throw (pin and swing), bounce, the blast.
        Sfx(c, "grenade_throw", 0.35f, len => WeaponSounds.GrenadeThrow(len, 24), 0.6f);
        Sfx(c, "grenade_bounce", 0.3f, len => WeaponSounds.GrenadeBounce(len, 25), 0.6f);
        Sfx(c, "explosion", 2.4f, len => WorldSounds.Explosion(len, 26), 0.95f);

        // Bullet impacts: flesh, concrete ("impact_hard" is the kit's name for it), metal.
        Sfx(c, "impact_flesh", 0.15f, len => WorldSounds.ImpactFlesh(len, 27), 0.7f);
        Sfx(c, "impact_hard", 0.14f, len => WorldSounds.ImpactConcrete(len, 28), 0.6f);
        Sfx(c, "impact_concrete", 0.14f, len => WorldSounds.ImpactConcrete(len, 29), 0.6f);
        Sfx(c, "impact_metal", 0.35f, len => WorldSounds.ImpactMetal(len, 30), 0.55f);

        // Footsteps: a few of each so a walk does not repeat.
        for (int i = 0; i < PlayerSteps.Length; i++) { int k = i; Sfx(c, PlayerSteps[k], 0.14f, len => WorldSounds.StepPlayer(len, 40 + k, k * 0.3f), 0.5f); }
        for (int i = 0; i < ZombieSteps.Length; i++) { int k = i; Sfx(c, ZombieSteps[k], 0.3f, len => WorldSounds.StepZombie(len, 50 + k), 0.55f); }

        // Zombies: idle moans, alert shrieks, attack taunts, the lunge, hurts, deaths, the boss.
        for (int i = 0; i < ZombieGroans.Length; i++) { int k = i; Sfx(c, ZombieGroans[k], 1.4f + 0.2f * k, len => VoiceSounds.Groan(len, k), 0.8f); }
        for (int i = 0; i < ZombieAlerts.Length; i++) { int k = i; Sfx(c, ZombieAlerts[k], 0.9f, len => VoiceSounds.Alert(len, k), 0.85f); }
        for (int i = 0; i < ZombieTaunts.Length; i++) { int k = i; Sfx(c, ZombieTaunts[k], 0.8f + 0.1f * k, len => VoiceSounds.Taunt(len, k), 0.8f); }
        for (int i = 0; i < ZombieAttacks.Length; i++) { int k = i; Sfx(c, ZombieAttacks[k], 0.45f, len => VoiceSounds.Attack(len, k), 0.8f); }
        for (int i = 0; i < ZombieHurts.Length; i++) { int k = i; Sfx(c, ZombieHurts[k], 0.35f, len => VoiceSounds.ZombieHurt(len, k), 0.75f); }
        for (int i = 0; i < ZombieDeaths.Length; i++) { int k = i; Sfx(c, ZombieDeaths[k], 1.2f + 0.15f * k, len => VoiceSounds.ZombieDeath(len, k), 0.85f); }
        Sfx(c, BossRoar, 2.2f, VoiceSounds.BossRoar, 0.95f);
        // ... and the single clips of the test level's figures and the intro.
        Sfx(c, "zombie_groan", 1.1f, len => VoiceSounds.Groan(len, 4), 0.8f);
        Sfx(c, "zombie_attack", 0.5f, len => VoiceSounds.Attack(len, 2), 0.8f);
        Sfx(c, "zombie_death", 1.0f, len => VoiceSounds.ZombieDeath(len, 3), 0.85f);
        Sfx(c, "intro_groan", 1.6f, len => VoiceSounds.Groan(len, 5), 0.8f);

        // The player: pain and death (the kit's names).
        Sfx(c, "player_pain", 0.4f, len => VoiceSounds.PlayerPain(len, 0), 0.8f);
        Sfx(c, "player_pain_2", 0.4f, len => VoiceSounds.PlayerPain(len, 1), 0.8f);
        Sfx(c, "player_death", 1.2f, VoiceSounds.PlayerDeath, 0.9f);

        // The ally: answers to follow, stay and move orders, alert shouts, jokes, hurt and death.
        Bark(c, AllyFollow1, 0.6f, "follow1", 60);
        Bark(c, AllyFollow2, 0.7f, "follow2", 61);
        Bark(c, AllyStay1, 0.6f, "stay1", 62);
        Bark(c, AllyStay2, 0.75f, "stay2", 63);
        Bark(c, AllyMove1, 0.6f, "move1", 64);
        Bark(c, AllyMove2, 0.6f, "move2", 65);
        Bark(c, AllyAlerts[0], 0.6f, "alert1", 66);
        Bark(c, AllyAlerts[1], 0.75f, "alert2", 67);
        Bark(c, AllyHurt, 0.45f, "hurt", 68);
        Bark(c, AllyDeath, 0.95f, "death", 69);
        Sfx(c, AllyJoke1, 3.2f, len => VoiceSounds.Joke(len, 0), 0.8f);
        Sfx(c, AllyJoke2, 3.6f, len => VoiceSounds.Joke(len, 1), 0.8f);

        // Interface: buttons, cash, the spin wheel, notices; in-level cues.
        Sfx(c, UiClick, 0.06f, UiSounds.Click, 0.6f);
        Sfx(c, UiHover, 0.04f, UiSounds.Hover, 0.35f);
        Sfx(c, UiBack, 0.12f, UiSounds.Back, 0.55f);
        Sfx(c, UiCash, 0.9f, UiSounds.Cash, 0.7f);
        Sfx(c, PrizeCoins, 0.9f, UiSounds.Cash, 0.7f);
        Sfx(c, UiCoin, 0.25f, UiSounds.Coin, 0.5f);
        Sfx(c, UiDenied, 0.32f, UiSounds.Denied, 0.6f);
        Sfx(c, UiUnlock, 1.2f, UiSounds.Unlock, 0.7f);
        Sfx(c, UiNotice, 0.9f, UiSounds.Notice, 0.6f);
        Sfx(c, WheelTick, 0.03f, UiSounds.WheelTick, 0.5f);
        Sfx(c, WheelPrize, 2.6f, UiSounds.WheelPrize, 0.8f);
        Sfx(c, HitMarker, 0.06f, UiSounds.HitMarker, 0.45f);
        Sfx(c, Heartbeat, 0.45f, UiSounds.Heartbeat, 0.8f);
        Sfx(c, WaveStart, 2.0f, UiSounds.WaveHorn, 0.7f);

        // Music: loops are exactly one pass of their song; stingers ring out.
        Loop(c, MusicMenu, MusicSounds.Menu, 70);
        c.Register(MusicIntro, 11.5f, () => Mix.Finish(Mix.Fit(MusicSounds.IntroAmbience(11.5f), Mix.Samples(11.5f)), 0.6f, 0f, 0f));
        Loop(c, MusicLevel, MusicSounds.Level, 71);
        Loop(c, MusicSurvival, MusicSounds.Survival, 72);
        Stinger(c, MusicComplete, MusicSounds.Complete, 73, 2.5f);
        Stinger(c, MusicFailed, MusicSounds.Failed, 74, 2.5f);
    }

    /// <summary>A clip made to its registered length, cleaned and levelled to <paramref name="peak"/>.</summary>
    /// <summary>A gun's shot under the clip name its stats play; a name already registered is kept.</summary>
    public static void RegisterShot(SoundCatalog c, string clip, GunSoundData shot)
    {
        if (c.Contains(clip)) return;
        float seconds = Math.Clamp(shot.Length, 0.05f, 4f);
        var layers = shot.Shot.Recipe;
        int seed = shot.Seed;
        float peak = Math.Clamp(shot.Peak, 0.05f, 1f);
        if (shot.Silenced) Sfx(c, clip, seconds, len => WeaponSounds.Silenced(len, seed), peak);
        else Sfx(c, clip, seconds, len => WeaponSounds.Shot(len, layers, seed), peak);
    }

    private static void Sfx(SoundCatalog c, string name, float seconds, Func<float, float[]> make, float peak = 0.9f) =>
        c.Register(name, seconds, () =>
        {
            var buf = Mix.Fit(make(seconds), Mix.Samples(seconds));
            Mix.RemoveDc(buf);
            return Mix.Finish(buf, peak);
        });

    private static void Bark(SoundCatalog c, string name, float seconds, string line, int seed) =>
        Sfx(c, name, seconds, len => VoiceSounds.Bark(len, seed, VoiceSounds.Line(line)), 0.85f);

    // No fades on a loop: its end runs straight into its start.
    private static void Loop(SoundCatalog c, string name, Song song, int seed) =>
        c.Register(name, song.Seconds, () => Mix.Finish(Mix.Fit(song.Render(seed), Mix.Samples(song.Seconds)), 0.8f, 0f, 0f));

    private static void Stinger(SoundCatalog c, string name, Song song, int seed, float tail) =>
        Sfx(c, name, song.Seconds + tail, len => song.Render(seed, loop: false, tailSeconds: tail), 0.85f);
}
