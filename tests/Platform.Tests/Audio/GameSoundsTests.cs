/*
 * Builds the game's whole sound catalog without running a game, then checks it in three ways. Each
 * registered name becomes its own test case for length, level and repeatability. The names that
 * guns, characters, menus and music refer to are looked up in the catalog, and the time taken to
 * make the full set is held to a limit.
 */
using System.Diagnostics;
using Xunit.Abstractions;
using ZombieSiege.Game;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Audio;

public class GameSoundsTests
{
    private readonly ITestOutputHelper _out;
    public GameSoundsTests(ITestOutputHelper output) => _out = output;

    // Everything the game can play: the sound list plus the names scenes and the kit register themselves.
    private static SoundCatalog Catalog()
    {
        // A new engine on each call means no test sees clips or registrations left by another.
        var e = new ZombieSiege.Platform.Engine();
        GameSetup.Register(e);
        KitSounds.Register(e.Audio.Catalog);
        return e.Audio.Catalog;
    }

    /// <summary>
    /// The cases come from the catalog itself, so a newly registered clip is tested without editing
    /// this class.
    /// </summary>
    public static IEnumerable<object[]> ClipNames() => Catalog().Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_its_length_clean_audible_and_the_same_each_time(string name)
    {
        var c = Catalog();
        var a = c.Make(name)!;
        // Lengths written as beats may round one sample either way.
        Assert.InRange(a.Length, Mix.Samples(c.LengthOf(name)) - 1, Mix.Samples(c.LengthOf(name)) + 1);
        Assert.All(a, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // A recipe that yields silence would pass the length and range checks, so loudness needs
        // its own floor.
        Assert.True(Mix.Rms(a) > 0.01f, $"{name} is nearly silent");
        // Makes the clip a second time from the same catalog and compares it sample by sample,
        // which catches unseeded randomness or state left over from the first making.
        Assert.Equal(a, c.Make(name));
    }

    [Fact]
    public void The_clips_the_code_plays_are_all_there()
    {
        var c = Catalog();
        var played = GunCatalog.Guns.Select(g => g.Stats.ShotSound)
            .Concat(new[] { "dry_fire", "reload", "explosion", "grenade_throw", "player_pain", "player_death" })
            .Concat(GameSounds.ZombieGroans).Concat(GameSounds.ZombieAlerts).Concat(GameSounds.ZombieTaunts)
            .Concat(GameSounds.ZombieSteps).Concat(GameSounds.PlayerSteps).Concat(GameSounds.AllyAlerts)
            .Concat(new[] { GameSounds.AllyFollow1, GameSounds.AllyFollow2, GameSounds.AllyStay1, GameSounds.AllyStay2,
                GameSounds.AllyMove1, GameSounds.AllyMove2, GameSounds.AllyJoke1, GameSounds.AllyJoke2,
                FrontendSounds.MenuMusic, FrontendSounds.Click, FrontendSounds.WheelTick, FrontendSounds.Prize, FrontendSounds.IntroAmbience,
                GameSounds.MusicMenu, GameSounds.MusicLevel, GameSounds.MusicSurvival, GameSounds.MusicComplete, GameSounds.UiClick });
        Assert.All(played, n => Assert.True(c.Contains(n), n));
        // Adding or removing a music track, or changing what IsMusic accepts, means updating this
        // count.
        Assert.Equal(6, c.Names.Count(GameSounds.IsMusic));
    }

    [Fact]
    public void All_clips_together_stay_within_the_start_up_budget()
    {
        var sw = Stopwatch.StartNew();
        var c = Catalog();
        // Registration is timed apart from synthesis and is only reported; the limit below applies
        // to making the clips.
        double register = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        double seconds = 0;
        foreach (var n in c.Names) { c.Make(n); seconds += c.LengthOf(n); }
        double all = sw.Elapsed.TotalMilliseconds;
        _out.WriteLine($"register {register:0.0} ms; {c.Names.Count()} clips, {seconds:0.0} s of sound, made in {all:0} ms");
        // Measured at about 0.4 s on one core; the bound only catches a recipe gone badly wrong.
        Assert.True(all < 15_000, $"making every clip took {all:0} ms");
    }
}
