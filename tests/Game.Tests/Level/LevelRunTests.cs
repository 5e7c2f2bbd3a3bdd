/*
 * Checks the rules a GameManager keeps during a run: counting kills towards the goal, opening the
 * pre-result page, starting the waves, pausing and passing on a reload. Each test builds a
 * LevelRunFixture, whose constructor has already run one frame, then moves the clock to just
 * before and just after a deadline. Anything the manager reads at start-up, such as the store,
 * must therefore be prepared before the fixture is created.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

public class LevelRunTests
{
    private const string Equal = "deadcount and enemycounts are equal";

    [Fact]
    public void The_kill_that_reaches_the_goal_opens_the_pre_result_page_two_seconds_later_and_only_once()
    {
        // Eleven enemies for a goal of ten leave one kill to make after the goal is reached.
        var f = new LevelRunFixture(goal: 10, enemies: 11);
        for (int i = 0; i < 9; i++) f.Kill(i);
        // Three seconds outlast the two-second win delay, so a page wrongly scheduled by the ninth
        // kill would be showing by now.
        f.H.Tick(3f);
        Assert.Equal("9", f.Kills.Text);
        Assert.Equal("/10", f.Goal.Text);
        Assert.False(f.H.Log.Contains(Equal));
        Assert.False(f.PreComplete.ActiveSelf);

        f.Kill(9);
        Assert.Equal(1, f.H.Log.Count(Equal));
        // The two steps bracket the delay: still closed 1.9 seconds after the tenth kill, open at
        // 2.1.
        f.H.Tick(1.9f);
        Assert.False(f.PreComplete.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.True(f.PreComplete.ActiveSelf);

        // Closing the page by hand makes a second opening visible. The eleventh kill must still
        // raise the counter, but log nothing and leave no call pending.
        f.PreComplete.SetActive(false);
        f.Kill(10);
        f.H.Tick(3f);
        Assert.Equal(11, ShooterKit.KillCounter);
        Assert.Equal(1, f.H.Log.Count(Equal));
        Assert.False(f.PreComplete.ActiveSelf);
        Assert.False(f.Manager.IsCallPending("Precomp_Call"));
    }

    [Fact]
    public void An_enemy_with_one_body_part_is_not_counted()
    {
        var f = new LevelRunFixture(goal: 1, enemies: 1, parts: 1);
        f.Kill(0);
        f.H.Tick(3f);
        Assert.Equal(0, ShooterKit.KillCounter);
        Assert.Equal("0", f.Kills.Text);
        Assert.False(f.PreComplete.ActiveSelf);
    }

    [Fact]
    public void The_run_resets_the_counters_and_registers_itself()
    {
        // Stale values are planted first, so the zeros below prove a reset and not merely an
        // untouched counter.
        ShooterKit.KillCounter = 7;
        ShooterKit.HeadshotCounter = 3;
        var f = new LevelRunFixture(goal: 5);
        Assert.Equal(0, ShooterKit.KillCounter);
        Assert.Equal(0, ShooterKit.HeadshotCounter);
        Assert.Same(f.Manager, GameManager.instance);
        Assert.Same(f.Manager, ShooterKit.LevelRun);
    }

    /// <summary>
    /// With no page the wait is 4 seconds whatever the first-play flag says; with a page already
    /// seen it is 8. The checks fall 0.1 before and 0.1 after that delay.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4f)]
    [InlineData(false, 1, 4f)]
    [InlineData(true, 1, 8f)]
    public void Waves_start_after_the_delay_the_instruction_page_decides(bool page, int isFirst, float delay)
    {
        var store = new ProgressStore(null, new Log());
        store.SetInt(StoreKeys.IsFirst, isFirst);
        var f = new LevelRunFixture(goal: 5, instructionPage: page, store: store);
        f.H.Tick(delay - 0.1f);
        Assert.False(f.Waves.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.True(f.Waves.ActiveSelf);
        Assert.False(f.Page.ActiveSelf);
    }

    [Fact]
    public void On_first_play_the_waves_wait_for_the_instruction_page_button()
    {
        var f = new LevelRunFixture(goal: 5, instructionPage: true);
        Assert.True(f.Page.ActiveSelf);
        // The flag is stored as soon as the page shows, before the button is pressed.
        Assert.Equal(1, f.H.Store.GetInt(StoreKeys.IsFirst));
        f.H.Tick(30f);
        Assert.False(f.Waves.ActiveSelf);

        // The 8-second wait counts from this press; the 30 seconds already spent on the page do
        // not shorten it.
        f.Manager.touchToContinue();
        Assert.False(f.Page.ActiveSelf);
        f.H.Tick(7.9f);
        Assert.False(f.Waves.ActiveSelf);
        f.H.Tick(0.2f);
        Assert.True(f.Waves.ActiveSelf);
    }

    [Fact]
    public void Pausing_freezes_the_wave_start_and_the_win_delay()
    {
        var f = new LevelRunFixture(goal: 1, enemies: 1);
        // Two of the four seconds before the waves pass here, and the kill comes while time stands
        // still. After 2.1 more running seconds the waves are at 4.1 and the win delay at 2.1, so
        // both are due.
        f.H.Tick(2f);
        f.Manager.PauseBtn();
        Assert.Equal(0f, f.H.Engine.Clock.TimeScale);
        f.Kill(0);
        f.H.Tick(20f);
        Assert.False(f.Waves.ActiveSelf);
        Assert.False(f.PreComplete.ActiveSelf);

        f.H.Engine.Clock.TimeScale = 1f;
        f.H.Tick(2.1f);
        Assert.True(f.Waves.ActiveSelf);
        Assert.True(f.PreComplete.ActiveSelf);
    }

    [Fact]
    public void Reload_asks_the_weapon_in_hand_to_reload_and_names_it()
    {
        var f = new LevelRunFixture(goal: 1);
        Assert.Null(ActiveWeapon.Current);
        // With no weapon in hand this call has to pass without throwing.
        f.Manager.Reload();
        var gun = f.H.Engine.Create("Gun_Pistol").Add(new ActiveWeapon { stats = GunCatalog.Gun(1).Stats });
        ActiveWeapon.Current = gun;
        f.Manager.Reload();
        Assert.True(gun.doReload);
        Assert.True(f.H.Log.Contains("Gun_Pistol"));
    }
}
