using System.Globalization;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The weapon screen: one gun at a time with its model, details and price; unlock with cash, earn
/// cash by video, and start the chosen level or survival with the chosen gun.
/// </summary>
public partial class Car_Selection : Component, IWeaponScreenRewards
{
    public static Car_Selection? instance;

    public SceneObject? Car1, Car2, Car3, Car4, Car5;
    /// <summary>A model for gun 6 too, so its stand is not empty.</summary>
    public SceneObject? Car6;
    public SceneObject? details1, details2, details3, details4, details5, details6;
    /// <summary>Models and details panels of guns after the sixth, in order (the named fields hold the first six).</summary>
    public SceneObject?[] moreModels = Array.Empty<SceneObject?>(), moreDetails = Array.Empty<SceneObject?>();
    /// <summary>Cash price of every gun, gun k at index k − 1; 0: owned from the start or not for sale. Its length is the number of guns.</summary>
    public int[] prices = Array.Empty<int>();
    public SceneObject? Prev_btn, Next_btn, BuyBtn, PlayBtn;
    public UiText? Car_Price;
    public string[] cars_price = Array.Empty<string>();
    public UiText? Totalcash;
    public int cash;
    public SceneObject? notifiy;
    public int unlockavailablecar;
    public SceneObject? notEnoughCash;
    public SceneObject? cashHint;
    public SceneObject? LoadingPage;
    public SceneObject? effects;

    private HeldSceneLoad? _exit;
    private HeldSceneLoad Exit => _exit ??= new HeldSceneLoad(this);

    public override void OnCreated()
    {
        instance = this;
        ScreenAds.ShowOurAppBottomBanner();
    }

    public override void OnFirstRun()
    {
        AdHooks.WeaponScreen = this;
        BuyBtn?.SetActive(false);
        PlayBtn?.SetActive(true);
        Engine.Store.SetInt(StoreKeys.GunUnlocked(1), 1);
        if (LevelSelection.gunTounlock != 0)
        {
            index = LevelSelection.gunTounlock;
            LevelSelection.gunTounlock = 0;
        }
        else index = StoredSelection(StoreKeys.SelectedGun, GunCount);
        update_Cars();
        checkavailable();
        ScreenAds.ShowBanner();
    }

    public override void OnFrame()
    {
        cash = Engine.Store.GetInt(StoreKeys.TotalCash, 0);
        Totalcash?.SetNumber(cash);
        ScreenAds.ShowLoadedReward();
    }

    private int GunCount => prices.Length;
    private SceneObject?[] Models => [Car1, Car2, Car3, Car4, Car5, Car6, .. moreModels];
    private SceneObject?[] Details => [details1, details2, details3, details4, details5, details6, .. moreDetails];

    public bool IsOwned(int gun) => Engine.Store.GetInt(StoreKeys.GunUnlocked(gun), 0) == 1;

    /// <summary>A stored choice between 1 and <paramref name="max"/>; anything else (an edited or damaged save) counts as 1.</summary>
    private int StoredSelection(string key, int max)
    {
        int v = Engine.Store.GetInt(key, 1);
        if (v >= 1 && v <= max) return v;
        Engine.Log.Warn($"Stored {key} {v.ToString(CultureInfo.InvariantCulture)} is out of range 1..{max.ToString(CultureInfo.InvariantCulture)}; using 1");
        return 1;
    }

    /// <summary>A gun without a cash price (gun 6) can be shown but never sold.</summary>
    private bool ForSale(int gun) => gun >= 2 && gun <= GunCount && prices[gun - 1] > 0;

    public void update_Cars()
    {
        if (index >= 1 && index <= GunCount)
        {
            if (Car_Price != null) Car_Price.Text = index - 1 < cars_price.Length ? PriceText(cars_price[index - 1]) : "";
            var models = Models;
            var details = Details;
            for (int k = 1; k <= GunCount; k++)
            {
                if (k <= models.Length) models[k - 1]?.SetActive(k == index);
                if (k <= details.Length) details[k - 1]?.SetActive(k == index);
            }
            switch (index)
            {
                case 1: Prev_btn?.SetActive(false); break;
                case 2: Prev_btn?.SetActive(true); break;
                case 3:
                case 4: Next_btn?.SetActive(true); break;
                default: Next_btn?.SetActive(false); break;
            }
        }
        if (Engine.Store.GetInt(StoreKeys.GunUnlocked(index), 0) == 0)
        {
            BuyBtn?.SetActive(true);
            PlayBtn?.SetActive(false);
        }
        ShowForSale();
    }

    /// <summary>A price as the player's language groups it; a price text that is not a number shows as written.</summary>
    private string PriceText(string price) =>
        int.TryParse(price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p)
            ? Engine.Services.Get<Localization>()?.Number(p) ?? price
            : price;

    private void ShowForSale()
    {
        if (BuyBtn?.Get<UiButton>() is not { } buy) return;
        bool forSale = ForSale(index) || index == 1;
        buy.Interactable = forSale;
        if (BuyBtn.Child("Caption")?.Get<UiText>() is { } caption) caption.SetTerm(forSale ? "UNLOCK" : "NOT FOR SALE");
        if (!forSale && Car_Price != null) Car_Price.Text = "";
        BuyBtn.Child("Coin")?.SetActive(forSale);
    }

    public void BuyThings()
    {
        bool owned = index == 1 || IsOwned(index);
        BuyBtn?.SetActive(!owned);
        PlayBtn?.SetActive(owned);
        ShowForSale();
        checkavailable();
    }

    public void checkavailable()
    {
        cash = Engine.Store.GetInt(StoreKeys.TotalCash, 0);
        for (int k = 2; k <= cars_price.Length; k++)
        {
            if (!ForSale(k)) continue; // a hint to a gun that cannot be bought is a dead end
            if (!int.TryParse(cars_price[k - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
            {
                Engine.Log.Once("gun-price:" + k, $"Price text of gun {k} is not a number: '{cars_price[k - 1]}'");
                notifiy?.SetActive(false);
                continue;
            }
            if (cash >= price && !IsOwned(k))
            {
                notifiy?.SetActive(true);
                unlockavailablecar = k;
                return;
            }
            notifiy?.SetActive(false);
        }
    }

    // Paging is browsing, not navigation: it counts no click toward an interstitial.
    public void Next_Btn() { index += 1; BuyThings(); update_Cars(); }

    public void Prev_Btn() { index -= 1; BuyThings(); update_Cars(); }

    public void UnlockCarBtn() { index = unlockavailablecar; BuyThings(); update_Cars(); }

    public void Buy_BTn()
    {
        cash = Engine.Store.GetInt(StoreKeys.TotalCash, 0);
        if (ForSale(index))
        {
            int price = prices[index - 1];
            if (cash < price)
            {
                notEnoughCash?.SetActive(true);
                audiocontrol.PlayEffect(Engine, FrontendSounds.Denied);
                CallLater("HideNotEnoughCash", 1f, () => notEnoughCash?.SetActive(false));
            }
            else
            {
                Engine.Store.SetInt(StoreKeys.GunUnlocked(index), 1);
                FrontServices.AddCash(Engine, -price);
                cash = Engine.Store.GetInt(StoreKeys.TotalCash, 0);
                audiocontrol.PlayEffect(Engine, FrontendSounds.Unlock);
                BuyThings();
            }
        }
        FrontServices.Event(Engine, "car_unlocked", ("Gun", "Gun_" + index.ToString(CultureInfo.InvariantCulture)), ("Type", "Type_Brought"));
    }

    public void ShowReward() => ScreenAds.AskReward(Engine, RewardKind.Gun, "the video for cash");

    public void rewardEarnedCash()
    {
        cashHint?.SetActive(true);
        audiocontrol.PlayEffect(Engine, FrontendSounds.CashIn);
        CallLater("HideCashHint", 1f, () => cashHint?.SetActive(false));
    }

    private void Leave()
    {
        var models = Models;
        if (index >= 1 && index <= Math.Min(GunCount, models.Length)) models[index - 1]?.SetActive(false);
        effects?.SetActive(false);
        LoadingPage?.SetActive(true);
    }

    public void play_BTn()
    {
        if (Exit.Pending) return;
        Leave();
        SelectedCar = index;
        Engine.Store.SetInt(StoreKeys.SelectedGun, SelectedCar);
        var scene = Engine.Store.GetInt(StoreKeys.SurvivalMode, 0) == 1
            ? SceneNames.Survival
            : SceneNames.Level(StoredSelection(StoreKeys.SelectedLevel, SceneNames.CareerLevels));
        LoadHeld(scene);
        ScreenAds.Click();
    }

    public void BackBtn()
    {
        if (Exit.Pending) return;
        Leave();
        if (!MainScript.isFromSurvival) MainScript.isCompletePage = true;
        LoadHeld(SceneNames.Menu);
        ScreenAds.Click();
    }

    private void LoadHeld(string scene) => Exit.Start(scene, 1.5f, GiveBack);

    // A load that fails at once leaves nothing to take over: the screen comes back.
    private void GiveBack()
    {
        LoadingPage?.SetActive(false);
        effects?.SetActive(true);
        update_Cars();
    }
}
