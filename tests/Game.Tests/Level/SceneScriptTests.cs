/*
 * Covers scene behaviour that runs by itself once started: timed show and hide scripts, the
 * tutorial hint, enemy health bars and the bot's move between scenes. The timed scripts run in
 * tiny scenes with a coarse 0.1-second step, while the health bar and bot tests load the real
 * first level. In both cases the test advances the harness and then looks at which objects are
 * active or what they hold.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game;
using ZombieSiege.Game.Bot;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

public class SceneScriptTests
{
    [Fact]
    public void Timed_scripts_show_and_hide_their_objects_on_time()
    {
        SceneObject hold = null!, sub = null!, banner = null!;
        var h = new Harness(dt: 0.1f).Scene("scripts", s =>
        {
            var e = s.Engine;
            hold = e.Create("Wave1_Hold", active: false);
            sub = e.Create("SubWave", active: false);
            e.Create("Waves").Add(new Wave1_Script { Wave1_Hold = hold });
            e.Create("Sub").Add(new SubWave_control { SubWave = sub, SubwaveTimel = 6f });
            banner = e.Create("Banner");
            banner.Add(new Self_Die());
        });
        // The ticks add up from the scene's start to about 1.95, 2.15, 5.95, 6.15 and 15.25
        // seconds. So the banner goes at about 2, the sub-wave appears at its set 6, and the hold
        // object comes somewhere between the last two checks.
        h.Tick(1.95f);
        Assert.True(banner.ActiveSelf);
        h.Tick(0.2f);
        Assert.False(banner.ActiveSelf);
        h.Tick(3.8f);
        Assert.False(sub.ActiveSelf);
        h.Tick(0.2f);
        Assert.True(sub.ActiveSelf);
        Assert.False(hold.ActiveSelf);
        h.Tick(9.1f);
        Assert.True(hold.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_tutorial_hint_hides_at_once_when_the_tutorial_is_done_and_marks_it_done_later(int tutDone, bool shownAtFirst)
    {
        SceneObject hint = null!;
        var store = new ProgressStore(null, new Log());
        // The flag has to be in the store before the scene is built, since the hint decides on its
        // first frame whether to show. Both cases end hidden with the flag at 1: the unfinished
        // one only after its 3 seconds.
        store.SetInt(StoreKeys.TutDone, tutDone);
        var h = new Harness(store: store, dt: 0.1f).Scene("hint", s =>
        {
            hint = s.Engine.Create("Hint");
            hint.Add(new selfdead { val = 3f });
        });
        h.Frame();
        Assert.Equal(shownAtFirst, hint.ActiveSelf);
        h.Tick(3.1f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, h.Store.GetInt(StoreKeys.TutDone));
    }

    [Fact]
    public void The_enemy_health_bar_follows_the_hit_points_and_goes_at_death()
    {
        var h = new Harness();
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(1));
        // The first wave needs this long to bring out an enemy; with none alive, the index below
        // would throw.
        h.Tick(8.5f);
        var npc = NpcHealth.LiveIn(h.Engine.ActiveScene)[0];
        var bar = npc.Owner.Get<CharacterDamageHealthbar>()!;
        Assert.Equal(npc.initialHitPoints, bar.slider!.Max);
        npc.ApplyDamage(30f);
        h.Frame();
        Assert.Equal(npc.initialHitPoints - 30f, bar.slider.Value);
        Assert.True(Rotation3.Angle(CameraView.Main(h.Engine)!.Transform.Rotation, bar.canvas!.Transform.Rotation) < 0.5f, "faces the camera");
        // Far more than the hit points left after the first 30, so this blow is certain to kill.
        npc.ApplyDamage(500f);
        h.Frame();
        Assert.False(bar.canvas.ActiveSelf);
    }

    [Fact]
    public void The_bot_follows_the_player_into_the_next_scene()
    {
        var h = new Harness();
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(1));
        GameCommands.EnableBot(h.Engine);
        Assert.NotNull(h.Get<PlayerInput>().Owner.Get<BotPlayer>());
        // Loading the same level again replaces the player, so the input is looked up afresh
        // below. The single-bot check also catches a bot left behind or added twice.
        h.Engine.LoadScene(SceneNames.Level(1));
        h.Frame();
        var input = h.Engine.FindComponent<PlayerInput>()!;
        Assert.NotNull(input.Owner.Get<BotPlayer>());
        Assert.Single(FindAll<BotPlayer>(h));
    }

    private static List<T> FindAll<T>(Harness h) where T : class
    {
        var l = new List<T>();
        h.Engine.FindComponents(l);
        return l;
    }
}
