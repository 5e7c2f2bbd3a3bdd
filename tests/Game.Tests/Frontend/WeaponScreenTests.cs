/*
 * Works the gun selection screen through its buttons and checks what it shows, stores and loads
 * next. Screen boots the front end, fills the store and then loads the scene, in that order,
 * because the screen picks its gun from the store as it opens. The shown gun, the chosen gun and
 * the way back are static values on Car_Selection and MainScript, so tests can set them directly
 * and they outlive a scene. Delays and notices are checked by ticking the harness past them.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class WeaponScreenTests
{
    /// <summary>
    /// A zero for cash or selectedGun leaves the key unwritten, so a test that needs a stored zero
    /// has to write it itself. Each number in owned gets its unlocked flag set to 1.
    /// </summary>
    private static (Harness h, Car_Selection screen) Screen(int cash = 0, int selectedGun = 0, params int[] owned)
    {
        var h = Front.Boot();
        if (cash != 0) h.Store.SetInt(StoreKeys.TotalCash, cash);
        if (selectedGun != 0) h.Store.SetInt(StoreKeys.SelectedGun, selectedGun);
        foreach (var g in owned) h.Store.SetInt(StoreKeys.GunUnlocked(g), 1);
        h.Load(SceneNames.GunSelection).Frame();
        return (h, Front.In<Car_Selection>(h));
    }

    [Fact]
    public void The_screen_owns_gun_one_and_opens_on_the_gun_played_last()
    {
        var (h, screen) = Screen(selectedGun: 3, owned: 3);
        // Gun one isn't in the owned list given above, so its flag was written on the way to the
        // open screen.
        Assert.Equal(1, h.Store.GetInt(StoreKeys.GunUnlocked(1)));
        Assert.Equal(3, Car_Selection.index);
        Assert.True(screen.Car3!.ActiveSelf);
        Assert.False(screen.Car1!.ActiveSelf);
        Assert.True(screen.details3!.ActiveSelf);
        Assert.True(h.IsActive("Play_Btn"));
        // The price text is filled in even for a gun already owned.
        Assert.Equal("40000", screen.Car_Price!.Text);
        Assert.Same(screen, Car_Selection.instance);
    }

    /// <summary>
    /// The price is 10000: 9999 buys nothing and stays whole, 10000 leaves 0 and 10001 leaves 1.
    /// </summary>
    [Theory]
    // cash → gun 2 owned after the press, cash after it, "not enough" notice shown
    [InlineData(10000, true, 0, false)]
    [InlineData(9999, false, 9999, true)]
    [InlineData(10001, true, 1, false)]
    public void Unlocking_gun_two_needs_the_full_price(int cash, bool owned, int left, bool notice)
    {
        var (h, screen) = Screen(cash);
        h.Press("Next_Btn").Frame();
        Assert.Equal(2, Car_Selection.index);
        h.Press("Buy_Btn");
        Assert.Equal(owned, screen.IsOwned(2));
        Assert.Equal(left, h.Store.GetInt(StoreKeys.TotalCash));
        Assert.Equal(notice, h.IsActive("NotEnoughCash"));
        Assert.Equal(owned, h.IsActive("Play_Btn"));
        // The event is sent once per press, also when the purchase is refused, so it can't be read
        // as a count of guns sold.
        Assert.Equal(1, Front.Events(h, "car_unlocked"));
        // The notice takes itself down after about a second, with no press needed.
        h.Tick(1.05f);
        Assert.False(h.IsActive("NotEnoughCash"));
    }

    [Fact]
    public void The_hint_points_to_the_first_affordable_locked_gun_and_hides_once_nothing_is_affordable()
    {
        // 45000 would pay for gun two at 10000 or gun three at 40000, and the hint takes the lower
        // number. After the purchase 35000 is left, too little for gun three, so the hint goes.
        var (h, screen) = Screen(45000);
        Assert.True(h.IsActive("Notify_Btn"));
        Assert.Equal(2, screen.unlockavailablecar);
        h.Press("Notify_Btn");
        Assert.Equal(2, Car_Selection.index);
        h.Press("Buy_Btn");
        Assert.Equal(35000, h.Store.GetInt(StoreKeys.TotalCash));
        Assert.False(h.IsActive("Notify_Btn"));
    }

    [Fact]
    public void Paging_covers_guns_one_to_five_and_the_hint_never_points_to_gun_six()
    {
        // With guns two to five owned, gun six is the only one still locked, and even this much
        // cash must not bring up the hint for it.
        var (h, screen) = Screen(250000, 0, 2, 3, 4, 5);
        Assert.False(h.IsActive("Prev_Btn"));
        for (int i = 0; i < 4; i++) h.Press("Next_Btn");
        Assert.Equal(5, Car_Selection.index);
        Assert.False(h.IsActive("Next_Btn"));
        Assert.False(h.IsActive("Notify_Btn"));
        // Gun 6 shown (a save that played it): nothing sells it, a direct call only logs.
        Car_Selection.index = 6;
        screen.update_Cars();
        Assert.True(screen.details6!.ActiveSelf);
        screen.Buy_BTn();
        Assert.False(screen.IsOwned(6));
        Assert.Equal(250000, h.Store.GetInt(StoreKeys.TotalCash));
        // The refused purchase still sends its event with the gun's number, while ownership and
        // cash stay as they were.
        var ev = Front.Analytics(h).Recent.Last(e => e.Name == "car_unlocked");
        Assert.Equal(new[] { new AnalyticsParameter("Gun", "Gun_6"), new AnalyticsParameter("Type", "Type_Brought") }, ev.Parameters);
    }

    /// <summary>
    /// Both cases store level 4, which shows that the survival flag wins over the stored level.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "Level4")]
    [InlineData(1, 4, "survival_mode")]
    public void Play_stores_the_gun_and_loads_the_level_or_survival_a_second_and_a_half_later(int survival, int level, string scene)
    {
        var h = Front.Boot();
        h.Store.SetInt(StoreKeys.SurvivalMode, survival);
        h.Store.SetInt(StoreKeys.SelectedLevel, level);
        h.Store.SetInt(StoreKeys.GunUnlocked(2), 1);
        h.Load(SceneNames.GunSelection).Frame();
        h.Press("Next_Btn").Press("Play_Btn");
        Assert.Equal(2, Car_Selection.SelectedCar);
        Assert.Equal(2, h.Store.GetInt(StoreKeys.SelectedGun));
        Assert.True(h.IsActive("LoadingPage"));
        // The gun model is hidden while the loading page is up, and has to come back if the load
        // fails.
        Assert.False(Front.In<Car_Selection>(h).Car2!.ActiveSelf);
        // The delay is checked from both sides: at 1.5 s the old scene is still active, and by 1.6
        // s the new one is.
        h.Tick(1.5f);
        Assert.Equal(SceneNames.GunSelection, h.Engine.ActiveScene.Name);
        h.Tick(0.1f);
        Assert.Equal(scene, h.Engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData(false, "LevelSelection")]
    [InlineData(true, "ModeSelection")]
    public void Back_returns_to_the_page_of_the_mode_played(bool fromSurvival, string page)
    {
        var (h, _) = Screen();
        // Set once the screen is open, which works because the flag is read only after Back is
        // pressed.
        MainScript.isFromSurvival = fromSurvival;
        h.Press("Back_Btn");
        h.UntilScene(SceneNames.Menu, 3f).Frame();
        Assert.True(h.IsActive(page));
    }

    [Fact]
    public void The_cash_video_pays_five_hundred_and_shows_the_hint_for_a_second()
    {
        var (h, _) = Screen(100);
        h.Press("Video_Btn");
        var ads = AdsManager.instance!;
        // isRewardForGun tells the ads manager what the video pays for. The test then calls
        // RewardCallBack itself instead of letting a video play out, and 100 becomes 600.
        Assert.True(ads.isRewardForGun);
        Assert.True(ads.loadingPanel!.ActiveSelf);
        ads.RewardCallBack();
        h.Frame();
        Assert.Equal(600, h.Store.GetInt(StoreKeys.TotalCash));
        Assert.Equal("600", Front.In<Car_Selection>(h).Totalcash!.Text);
        Assert.True(h.IsActive("CashHint"));
        h.Tick(1.05f);
        Assert.False(h.IsActive("CashHint"));
    }

    [Fact]
    public void The_back_key_under_the_video_overlay_cancels_the_video_and_stays_on_the_screen()
    {
        var (h, _) = Screen();
        h.Press("Video_Btn");
        var ads = AdsManager.instance!;
        Assert.True(ads.loadingPanel!.ActiveSelf);
        // The first Escape must be used up by the overlay. If it also reached the screen, the menu
        // would load and the scene check below would fail.
        h.Engine.Input.Tap(Key.Escape);
        h.Frame();
        Assert.False(ads.loadingPanel.ActiveSelf);
        Assert.False(ads.isRewardForGun);
        // Waiting this long shows that a cancelled video doesn't turn up late: no rewarded ad is
        // ready, and CloseShownAd finds none to close.
        h.Tick(3f); // past the video's load time
        Assert.Equal(SceneNames.GunSelection, h.Engine.ActiveScene.Name);
        Assert.False(AdNetworkManager.Inst!.isRewardedAd);
        Assert.False(((IScriptedAds)GameServices.AdNetwork(h.Engine)).CloseShownAd());
        // The screen's own back still works once the overlay is gone.
        h.Engine.Input.Tap(Key.Escape);
        h.UntilScene(SceneNames.Menu, 3f);
        // Neither the cancelled video nor leaving the screen pays anything.
        Assert.Equal(0, h.Store.GetInt(StoreKeys.TotalCash));
    }

    [Fact]
    public void Paging_through_the_guns_counts_no_click()
    {
        var (h, _) = Screen();
        h.Press("Next_Btn").Frame().Press("Next_Btn").Frame().Press("Prev_Btn").Frame();
        Assert.Equal(0, Front.Clicks(h));
    }

    /// <summary>
    /// 0 and 7 lie just outside the six guns. int.MinValue has no positive counterpart in an int,
    /// so it would trip code that takes the absolute value first.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(99)]
    [InlineData(int.MinValue)]
    public void A_stored_gun_out_of_range_opens_on_gun_one_with_play_shown(int stored)
    {
        var h = Front.Boot();
        h.Store.SetInt(StoreKeys.SelectedGun, stored);
        h.Load(SceneNames.GunSelection).Frame();
        var screen = Front.In<Car_Selection>(h);
        Assert.Equal(1, Car_Selection.index);
        Assert.True(h.IsActive("Play_Btn"));
        Assert.True(screen.Car1!.ActiveSelf);
        // The bad value has to appear in the log beside its key, so that falling back to gun one
        // doesn't hide a damaged save.
        Assert.Contains(h.Log.Lines, l => l.Contains("SelectedGun") && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_stored_level_out_of_range_plays_level_one(int stored)
    {
        var (h, _) = Screen();
        // Written after the screen has opened, so it is the press on Play that has to read the
        // level and check its range.
        h.Store.SetInt(StoreKeys.SelectedLevel, stored);
        h.Press("Play_Btn");
        h.UntilScene(SceneNames.Level(1), 3f);
        Assert.Contains(h.Log.Lines, l => l.Contains("SelectedLevel"));
    }

    [Fact]
    public void A_scene_that_cannot_load_gives_the_screen_back()
    {
        var (h, screen) = Screen();
        h.Store.SetInt(StoreKeys.SurvivalMode, 1);
        // With the scene removed the load fails. Play has already put up the loading page and
        // hidden the gun, so both must be undone or the player would be stuck, and Back must work
        // again.
        h.Engine.Scenes.Remove(SceneNames.Survival);
        h.Press("Play_Btn").Frame(2);
        Assert.False(h.IsActive("LoadingPage"));
        Assert.True(screen.Car1!.ActiveSelf);
        h.Press("Back_Btn");
        h.UntilScene(SceneNames.Menu, 3f);
    }

    [Fact]
    public void Gun_six_is_never_hinted_and_its_button_says_it_cannot_be_bought()
    {
        var (h, screen) = Screen(300000, 0, 2, 3, 4, 5);
        Assert.False(h.IsActive("Notify_Btn"));
        // Locking gun two again gives a gun that is for sale, to compare with gun six: its button
        // shows the coin, while the one for gun six doesn't.
        h.Store.SetInt(StoreKeys.GunUnlocked(2), 0);
        h.Press("Next_Btn").Frame();
        Assert.True(h.IsActive("Canvas/GunScreen/Buy_Btn/Coin")); // a gun for sale shows its price coin
        // Paging stops at gun five, so the index is set by hand and update_Cars redraws the screen
        // from it. The buy button then stays visible but can't be pressed.
        Car_Selection.index = 6;
        screen.BuyThings();
        screen.update_Cars();
        h.Frame();
        Assert.False(h.CanPress("Buy_Btn"));
        Assert.False(h.IsActive("Play_Btn"));
        Assert.True(h.IsActive("Buy_Btn"));
        Assert.False(h.IsActive("Canvas/GunScreen/Buy_Btn/Coin"));
        Assert.Equal(300000, h.Store.GetInt(StoreKeys.TotalCash));
    }
}
