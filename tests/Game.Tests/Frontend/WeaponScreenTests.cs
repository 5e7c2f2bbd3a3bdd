using ZombieSiege.Game;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class WeaponScreenTests
{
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
        Assert.Equal(1, h.Store.GetInt(StoreKeys.GunUnlocked(1)));
        Assert.Equal(3, Car_Selection.index);
        Assert.True(screen.Car3!.ActiveSelf);
        Assert.False(screen.Car1!.ActiveSelf);
        Assert.True(screen.details3!.ActiveSelf);
        Assert.True(h.IsActive("Play_Btn"));
        Assert.Equal("40000", screen.Car_Price!.Text);
        Assert.Same(screen, Car_Selection.instance);
    }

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
        Assert.Equal(1, Front.Events(h, "car_unlocked"));
        h.Tick(1.05f);
        Assert.False(h.IsActive("NotEnoughCash"));
    }

    [Fact]
    public void The_hint_points_to_the_first_affordable_locked_gun_and_hides_once_nothing_is_affordable()
    {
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
    public void Paging_covers_guns_one_to_five_and_gun_six_is_reached_only_through_the_hint()
    {
        var (h, screen) = Screen(250000, 0, 2, 3, 4, 5);
        Assert.False(h.IsActive("Prev_Btn"));
        for (int i = 0; i < 4; i++) h.Press("Next_Btn");
        Assert.Equal(5, Car_Selection.index);
        Assert.False(h.IsActive("Next_Btn"));
        Assert.True(h.IsActive("Notify_Btn"));
        Assert.Equal(6, screen.unlockavailablecar);
        h.Press("Notify_Btn");
        Assert.Equal(6, Car_Selection.index);
        Assert.True(screen.details6!.ActiveSelf);
        Assert.True(h.IsActive("Buy_Btn"));
        h.Press("Buy_Btn");
        Assert.False(screen.IsOwned(6));
        Assert.Equal(250000, h.Store.GetInt(StoreKeys.TotalCash));
        var ev = Front.Analytics(h).Recent.Last(e => e.Name == "car_unlocked");
        Assert.Equal(new[] { new AnalyticsParameter("Gun", "Gun_6"), new AnalyticsParameter("Type", "Type_Brought") }, ev.Parameters);
    }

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
        Assert.False(Front.In<Car_Selection>(h).Car2!.ActiveSelf);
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
}
