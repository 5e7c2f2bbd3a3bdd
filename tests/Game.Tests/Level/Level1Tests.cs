/*
 * Plays the first level to a win, a loss or a single kill, and checks the HUD and pages on the
 * way. Start sets the chosen gun before it loads the scene, because the level arms the player from
 * that static value. Kills then come from a game command, from aimed fire or from the bot, and
 * ShooterKit.KillCounter adds them up.
 */
using System.Numerics;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

public class Level1Tests
{
    /// <summary>
    /// Read from the level's own content, so the tests follow when the goal is changed there.
    /// </summary>
    private static readonly int Goal = ContentLibrary.Default().Level(1)!.Goal;

    /// <summary>
    /// Setting IsFirst marks the instructions as seen. The bot test leaves it unset, so the bot has
    /// to get past them as well.
    /// </summary>
    private static Harness Start(int gun = 1, float dt = 1f / 30f, bool seenInstructions = true)
    {
        var h = new Harness(dt: dt);
        if (seenInstructions) h.Store.SetInt(StoreKeys.IsFirst, 1);
        Car_Selection.SelectedCar = gun;
        h.Load(SceneNames.Level(1));
        return h;
    }

    [Fact]
    public void The_level_arms_the_chosen_gun_and_shows_the_goal()
    {
        var h = Start(gun: 3);
        h.Frame(20);
        Assert.Equal(GunCatalog.Gun(3).Stats, ActiveWeapon.Current!.stats);
        Assert.Equal("/" + Goal, h.Get<GameManager>().EnemyCountTxt!.Text);
        Assert.Equal("0", h.Get<GameManager>().DeadCountTxt!.Text);
        Assert.True(h.IsActive("HUD/AmmoPanel/AmmoText"));
        Assert.Equal("6", h.Find("HUD/AmmoPanel/AmmoText")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void Kill_all_after_the_waves_start_wins_the_level()
    {
        var h = Start();
        // The command and the aimed fire need live enemies, so both tests first wait for the waves
        // to begin.
        h.Tick(8.5f);
        // The waves keep coming for a while: kill what stands, as often as it takes.
        for (int i = 0; i < 20 && ShooterKit.KillCounter < Goal; i++)
        {
            Assert.True(GameCommands.KillAll(h.Engine));
            h.Tick(2f);
        }
        // An exact match: kills beyond the goal must not be counted, even when one command fells
        // more enemies than were needed.
        Assert.Equal(Goal, ShooterKit.KillCounter);
        h.Tick(2.2f);
        Assert.True(h.IsActive("Pages/PreComplete"));
        Assert.True(h.Log.Contains("deadcount and enemycounts are equal"));
    }

    [Fact]
    public void The_player_dying_opens_the_pre_failure_page_and_hides_the_hud()
    {
        var h = Start();
        h.Frame(5);
        Assert.True(GameCommands.PlayerDie(h.Engine));
        Assert.True(h.Log.Contains("player Dead"));
        Assert.True(h.IsActive("Pages/prefailPage"));
        Assert.False(h.IsActive("HUD"));
    }

    [Fact]
    public void Holding_fire_shoots_a_zombie_down_into_a_ragdoll()
    {
        var h = Start(gun: 2);
        h.Tick(8.5f);
        var rig = h.Get<PlayerInput>();
        var zombie = NpcHealth.LiveIn(h.Engine.ActiveScene).OrderBy(n => Vector3.Distance(n.Transform.Position, rig.Transform.Position)).First();
        var look = h.Get<LookControl>();
        int shots = 0;
        h.Get<WeaponSet>().current!.Fired += _ => shots++;
        for (int i = 0; i < 240 && !zombie.IsDead; i++)
        {
            // Eye and target are read anew in each frame, because the zombie moves while it is
            // being shot at.
            var eye = CameraView.Main(h.Engine)!.Transform.Position;
            var dir = Vector3.Normalize(zombie.ragdoll!.Parts[1].WorldCenter - eye);
            // dir has length one, so the arcsine of its height is the pitch, negated because
            // looking up is negative.
            look.SetLook(Rotation3.YawOf(dir), -MathF.Asin(dir.Y) * Rotation3.Rad2Deg);
            // Recoil would otherwise build up under held fire and carry the aim off the body.
            look.recoilX = look.recoilY = 0;
            rig.SetHeld(PlayerAction.Fire, true);
            h.Frame();
        }
        // The loop gives up after 240 frames, or 8 s, and the message tells a gun that never fired
        // from one that missed.
        Assert.True(zombie.IsDead, $"still {zombie.hitPoints} hp after {shots} shots");
        Assert.True(zombie.ragdoll!.IsActive);
        Assert.Equal(1, ShooterKit.KillCounter);
    }

    [Fact]
    public void The_bot_wins_the_level_within_three_minutes()
    {
        var h = Start(dt: 1f / 30f, seenInstructions: false);
        GameCommands.EnableBot(h.Engine);
        // Death ends the wait too, so a lost run reports its kills and doesn't sit out the three
        // minutes.
        h.Until(() => h.IsActive("Pages/PreComplete") || h.Get<PlayerVitals>().dead, timeout: 180f, what: "the level's end");
        Assert.False(h.Get<PlayerVitals>().dead, $"bot died with {ShooterKit.KillCounter} kills");
        Assert.Equal(Goal, ShooterKit.KillCounter);
    }
}
