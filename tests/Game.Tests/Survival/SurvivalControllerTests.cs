/*
 * Tests the wave and boss rules of Survival_Contrller without real enemies. Arena builds a scene
 * with the controller and a hidden result page, and its templates write their name and position to
 * Made when they spawn. Tests advance time for waves, or set the static ShooterKit.KillCounter and
 * step a frame for bosses, then compare Made, the log and the controller's fields. Random picks
 * come from a seeded harness, so expectations rest on the no-repeat rule and not on particular
 * draws.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Survival;

public class SurvivalControllerTests
{
    private sealed class Arena
    {
        public readonly Harness H;
        public Survival_Contrller Controller = null!;
        public SceneObject ResultPage = null!;
        public readonly List<(string name, Vector3 at)> Made = new();

        public Arena(int easy = 3, int waves = 2, int bosses = 4, int seed = 1)
        {
            // The kill counter is static, so it must be cleared before a new controller can read a
            // count left by an earlier test.
            ShooterKit.Reset();
            H = new Harness(seed: seed, dt: 0.5f);
            H.Scene(SceneNames.Survival, s =>
            {
                var e = s.Engine;
                // Starts inactive, because an active result page stops waves from spawning.
                ResultPage = e.Create(ResultPages.CompletePageName, active: false);
                Controller = e.Create("Survival").Add(new Survival_Contrller
                {
                    easywaves = Templates("Easy", easy),
                    Waves = Templates("Wave", waves),
                    BossZombies = Templates("Boss", bosses),
                });
            });
        }

        private Template[] Templates(string prefix, int n)
        {
            var list = new Template[n];
            for (int i = 0; i < n; i++)
            {
                var name = prefix + i;
                // The callback gets the spawned root, so the recorded position is the one the
                // controller chose.
                list[i] = new Template(name, root => Made.Add((name, root.Transform.Position))) { Tag = "Wave" };
            }
            return list;
        }

        public List<string> Names(string prefix) => Made.Where(m => m.name.StartsWith(prefix)).Select(m => m.name).ToList();
    }

    [Fact]
    public void The_controller_marks_the_run_as_survival_when_created()
    {
        var a = new Arena();
        Assert.Equal(1, a.H.Store.GetInt(StoreKeys.SurvivalMode));
    }

    [Fact]
    public void An_easy_wave_opens_the_run_and_regular_waves_alternate_every_28_seconds_from_30()
    {
        var a = new Arena(waves: 2);
        a.H.Frame();
        Assert.Empty(a.Made);
        // The easy wave comes only after the first frame, at the origin.
        a.H.Tick(0.5f);
        var easy = Assert.Single(a.Made);
        Assert.StartsWith("Easy", easy.name);
        Assert.Equal(Vector3.Zero, easy.at);

        a.H.Until(() => a.H.Time >= 29.6f);
        Assert.Empty(a.Names("Wave"));
        a.H.Tick(0.5f);
        // A first pick of 0 is a repeat of the starting "last pick": it becomes 1.
        Assert.Equal(new[] { "Wave1" }, a.Names("Wave"));
        // Waves fall due at 30, 58, 86, 114 and 142 s, so 142.1 s has seen five. With two entries
        // the no-repeat rule leaves one choice each time, which makes the order certain.
        a.H.Until(() => a.H.Time >= 30.1f + 28f * 4, 200f);
        Assert.Equal(new[] { "Wave1", "Wave0", "Wave1", "Wave0", "Wave1" }, a.Names("Wave"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_same_regular_wave_never_comes_twice_in_a_row(int seed)
    {
        var a = new Arena(waves: 5, seed: seed);
        a.H.Until(() => a.H.Time >= 30.1f + 28f * 20, 700f);
        var picks = a.Names("Wave");
        // One wave at 30 s and twenty more at steps of 28 s.
        Assert.Equal(21, picks.Count);
        // The last pick starts at 0, so the first wave cannot be Wave0.
        Assert.NotEqual("Wave0", picks[0]);
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
    }

    [Fact]
    public void No_new_wave_once_the_result_page_shows_but_the_picks_go_on()
    {
        var a = new Arena(waves: 2);
        a.ResultPage.SetActive(true);
        a.H.Until(() => a.H.Time >= 60f, 100f);
        Assert.Empty(a.Made);
        Assert.Equal(0, a.Controller.randomNum_); // 1, then 0: the rule ran twice without spawning
        Assert.Contains("randomNum1", a.H.Log.Lines);
        a.ResultPage.SetActive(false);
        // The third pick, at 86 s, follows a 0 and is therefore 1. It spawns because the page is
        // hidden again.
        a.H.Until(() => a.H.Time >= 86.1f, 100f);
        Assert.Equal(new[] { "Wave1" }, a.Names("Wave"));
    }

    /// <summary>
    /// The threshold starts at 100 and grows by 100 per boss due, whatever the kill count: a boss
    /// at 106 kills moves it to 200, not 206. At 350 kills, three frames raise it to 200, 300 and
    /// 400, and the fourth brings nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 99, 100, 101, 105 }, 1, 200)]        // the hundredth kill, and no more until 200
    [InlineData(new[] { 99, 100, 150, 200, 205, 300 }, 3, 400)]
    [InlineData(new[] { 99, 106, 150, 200, 300 }, 3, 400)]   // seven kills in one frame (a grenade) still bring the boss
    [InlineData(new[] { 99, 350, 350, 350, 350 }, 3, 400)]   // a jump past several hundreds: one boss a frame, each hundred once
    [InlineData(new[] { 104, 106 }, 1, 200)]
    public void A_boss_is_due_at_each_further_hundred_kills(int[] kills, int bosses, int threshold)
    {
        var a = new Arena(bosses: 2);
        a.H.Frame();
        foreach (var k in kills)
        {
            ShooterKit.KillCounter = k;
            a.H.Frame();
        }
        // The text is logged twice for each boss due, hence the halving. It also counts a pick of
        // 0, which spawns no boss.
        Assert.Equal(bosses, a.H.Log.Count("vachindhi") / 2);
        Assert.Equal(threshold, a.Controller.deadcount_range);
    }

    [Fact]
    public void Bosses_spawn_at_the_arena_point_and_a_pick_of_zero_spawns_none()
    {
        // With two boss entries: the first pick becomes 1 (spawned), the next is always 0 (none).
        var a = new Arena(bosses: 2);
        a.ResultPage.SetActive(true); // bosses keep coming behind the result page
        a.H.Frame();
        foreach (var k in new[] { 100, 200, 300 })
        {
            ShooterKit.KillCounter = k;
            a.H.Frame();
        }
        var bosses = a.Made.Where(m => m.name.StartsWith("Boss")).ToList();
        // The three picks are 1, 0 and 1, so three hundreds give two bosses while the threshold
        // still reaches 400.
        Assert.Equal(2, bosses.Count);
        Assert.All(bosses, b => Assert.Equal("Boss1", b.name));
        Assert.All(bosses, b => Assert.Equal(Survival_Contrller.BossPoint, b.at));
        Assert.Equal(400, a.Controller.deadcount_range);
    }

    [Fact]
    public void A_single_wave_list_spawns_every_other_time_and_does_not_break_the_run()
    {
        var a = new Arena(easy: 0, waves: 1, bosses: 1);
        // Picks at 30, 58 and 86 s are 1, 0 and 1, and only the middle one exists in the list. The
        // empty easy list must not stop the run either.
        a.H.Until(() => a.H.Time >= 86.1f, 100f);
        ShooterKit.KillCounter = 100;
        a.H.Frame();
        // A repeated 0 becomes 1, which a one-entry list does not have: that time spawns nothing.
        Assert.Equal(new[] { "Wave0" }, a.Names("Wave"));
        Assert.Empty(a.Names("Boss"));
        // The threshold moves on even though nothing spawned, so the same hundred is not tried
        // again.
        Assert.Equal(200, a.Controller.deadcount_range);
    }
}
