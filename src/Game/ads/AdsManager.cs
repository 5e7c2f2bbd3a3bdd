/*
 * Decides whether an ad placement runs, tracks which reward a video owes, and fills the game's own
 * cross-promotion slots. OnFirstRun publishes the instance, readies AdNetworkManager and schedules
 * the first loads; from then on screens call the placement methods, which check remote switches
 * before they reach the adapter. Results come back through OnInterstitialClosed and
 * RewardCallBack. For a rewarded video, AskReward must come before ShowReward, because the reward
 * flags are all that links the finished video to its payment. Cross-promotion runs apart from the
 * adapter: pick an app, download its picture, then fill the panel.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>
/// The single entry point through which every screen asks for ads. Each placement reads its remote
/// switches at the moment of the call; the ad work itself is done by <see cref="AdNetworkManager"/>.
/// Lives on the persistent services object, reached through <see cref="instance"/>.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager? instance;
    public static AdsManager? adsManager;

    /// <summary>
    /// Kept as an explicit static delegate so that ResetStatics can drop all subscribers at once
    /// and the adapter can raise the event even when no AdsManager exists.
    /// </summary>
    private static Action? s_interstitialClosed;

    /// <summary>An interstitial is over, or none was due. Screens attach when enabled and detach when disabled.</summary>
    public static event Action OnInterstitialClosedEvent
    {
        add => s_interstitialClosed += value;
        remove => s_interstitialClosed -= value;
    }

    /// <summary>The menu's update check has run in this run of the app.</summary>
    public static bool isVersionShowed;
    /// <summary>The spin-wheel page has opened by itself in this run of the app.</summary>
    public static bool isDailyRewardShowed;

    /// <summary>
    /// Ready keeps this same object, so an id edited later applies to the next request, whereas
    /// assigning a new object after OnFirstRun does not reach the adapter.
    /// </summary>
    public AdNetworkDetails adNetworkDetails = new();

    // Reward kind of the rewarded video asked for; RewardCallBack consumes it.
    public bool isRewardForCash;
    public bool isRewardForDoubleCash;
    /// <summary>
    /// Pays 500 cash and then calls the weapon screen back; no gun is handed over in
    /// RewardCallBack.
    /// </summary>
    public bool isRewardForGun;
    public bool isRewardForSpinWheel;

    /// <summary>Makes <paramref name="kind"/> the one pending reward: a flag left by an earlier video would take this one's pay-out.</summary>
    public void AskReward(RewardKind kind)
    {
        ClearRewardRequest();
        switch (kind)
        {
            case RewardKind.Cash: isRewardForCash = true; break;
            case RewardKind.DoubleCash: isRewardForDoubleCash = true; break;
            case RewardKind.Gun: isRewardForGun = true; break;
            case RewardKind.SpinWheel: isRewardForSpinWheel = true; break;
        }
    }

    /// <summary>The pending video ended without paying (closed early, not loaded, refused offline): nothing stays owed.</summary>
    public void ClearRewardRequest() => isRewardForCash = isRewardForDoubleCash = isRewardForGun = isRewardForSpinWheel = false;

    /// <summary>
    /// Belongs to the instance, unlike the static flags above, so a new AdsManager may show the
    /// launch interstitial again.
    /// </summary>
    public bool isShowedOnLaunch;
    /// <summary>The ad-loading overlay screens show while a rewarded video loads.</summary>
    public SceneObject? loadingPanel;
    /// <summary>The no-internet notice.</summary>
    public SceneObject? internetObj;

    // Cross-promotion slots.
    public SceneObject? ourAd, adButton, ourAdBanner, adButtonBanner, ourAdBottomBanner, adButtonBottomBanner;
    /// <summary>This game's own name, never offered in the icon and thumbnail slots.</summary>
    public string APPNAME = "";
    public string appName = "", appLink = "", appNameBan = "", appLinkBan = "", appNameBottomBan = "", appLinkBottomBan = "";
    /// <summary>The top banner's picture has arrived in this run.</summary>
    public bool isBannerShowed;

    internal static void ResetStatics()
    {
        instance = null;
        adsManager = null;
        s_interstitialClosed = null;
        isVersionShowed = false;
        isDailyRewardShowed = false;
    }

    /// <summary>
    /// Reads the adapter without creating it, so it can be null before OnFirstRun; callers use null
    /// checks, and NetShowInterstitial then reports the interstitial as closed.
    /// </summary>
    private static AdNetworkManager? Net => AdNetworkManager.Inst;
    private static bool On(string key) => RemoteConfigManager.IsRemoteValueTrue(key);

    public override void OnFirstRun()
    {
        instance = this;
        adsManager = this;
        // Ready comes first so that the ids and the network are set up before StartLoadingAds
        // makes its requests two seconds later.
        AdNetworkManager.GetOrCreate(Engine).Ready(adNetworkDetails);
        CallLater("StartLoadingAds", 2f, StartLoadingAds);
    }

    public void StartLoadingAds()
    {
        // Prepares the interstitial and both banners ahead of use. Rewarded videos are not loaded
        // here; RequestRewardedVideo loads one on demand.
        var net = AdNetworkManager.GetOrCreate(Engine);
        net.RequestInterstitial();
        net.RequestBanner(AdSize.Banner, AdPosition.Top);
        net.RequestRectangleBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);
    }

    // ---------------- interstitial placements ----------------

    public void ShowInterstitialOnLaunch()
    {
        // The flag is set only after both switches allowed the ad, so a call made while a switch
        // is off does not use up the launch showing. That early return raises no closed event, so
        // callers must not wait for one.
        if (isShowedOnLaunch || !On(Constants.SHOW_INTERSTITIAL) || !On(Constants.INTERSTITIAL_ONLAUNCH)) return;
        NetShowInterstitial();
        isShowedOnLaunch = true;
    }

    public void ShowInterstitial()
    {
        // When the switch is off, the closed event is raised straight away, because screens use it
        // as their signal to move on.
        if (On(Constants.SHOW_INTERSTITIAL)) NetShowInterstitial();
        else OnInterstitialClosed();
    }

    public void ShowInterstitialOnExit()
    {
        // Two switches must agree, and the closed event is raised either way. With
        // INTERSTITIAL_ON_EXIT on and SHOW_INTERSTITIAL off, ShowInterstitial takes its else
        // branch and raises it once; with the exit switch off, the else here does. The pause and
        // result placements work alike.
        if (On(Constants.INTERSTITIAL_ON_EXIT)) ShowInterstitial();
        else OnInterstitialClosed();
    }

    public void ShowInterstitialOnPause()
    {
        if (On(Constants.INTERSTITIAL_ON_PAUSE)) ShowInterstitial();
        else OnInterstitialClosed();
    }

    public void ShowInterstitialOnResult()
    {
        if (On(Constants.INTERSTITIAL_ON_LEVEL_RESULT)) ShowInterstitial();
        else OnInterstitialClosed();
    }

    public void ShowInterstitialInGame()
    {
        // With this placement's switch off nothing happens, not even the closed event, so callers
        // must not depend on it. The level-result and level-selection methods below behave the
        // same way.
        if (On(Constants.INTERSTITIAL_IN_GAME)) ShowInterstitial();
    }

    public void ShowInterstitialOnLevelResult()
    {
        // Reads the same switch as ShowInterstitialOnResult; the difference is that this one stays
        // silent when the switch is off.
        if (On(Constants.INTERSTITIAL_ON_LEVEL_RESULT)) ShowInterstitial();
    }

    public void ShowInterstitialOnLevelSelection()
    {
        if (On(Constants.INTERSTITIAL_ON_LEVEL_SELECTION)) ShowInterstitial();
    }

    public void ShowRewardInterstitial()
    {
        if (!On(Constants.SHOW_INTERSTITIAL)) return;
        Log("1111111111111 interstitialFireRemote" + RemoteConfigManager.GetRemoteValue(Constants.SHOW_INTERSTITIAL));
        NetShowInterstitial();
    }

    public void ShowNetworkInterstitial()
    {
        // Depends on the network switch alone; SHOW_INTERSTITIAL is not consulted on this path.
        if (On(Constants.INTERSTITIAL_NETWORK_A))
        {
            Log("0000000000 ShowNetworkInterstitial");
            NetShowInterstitial();
        }
        else OnInterstitialClosed();
    }

    private void NetShowInterstitial()
    {
        if (Net != null) Net.ShowInterstitial();
        else OnInterstitialClosed();
    }

    /// <summary>Puts the top banner back, then tells the waiting screens.</summary>
    public void OnInterstitialClosed()
    {
        ShowBanner();
        RaiseInterstitialClosed();
    }

    internal static void RaiseInterstitialClosed() => s_interstitialClosed?.Invoke();

    // ---------------- banners ----------------

    public void ShowBanner()
    {
        // Showing is subject to the remote switch but hiding is not, so a banner already on screen
        // can still be removed after the switch goes off.
        if (!On(Constants.BANNER_NETWORK_A)) return;
        Log("ShowBanner Inside");
        Net?.ShowBanner();
    }

    public void HideBanner()
    {
        Log("HideBanner");
        Net?.HideBanner();
    }

    public void ShowRectangleBanner()
    {
        if (On(Constants.BANNER_REC_NETWORK_A)) Net?.ShowRecBanner();
    }

    public void HideRectangleBanner() => Net?.HideRecBanner();

    // ---------------- rewarded video ----------------

    public void ShowReward()
    {
        // Online, the reward flag stays set until the video pays, fails or closes. Offline, no
        // event would ever clear it, so the request is cancelled here, the loading panel closed
        // and the notice shown for one second.
        if (CheckInternet())
        {
            RequestRewardedVideo();
            return;
        }
        ClearRewardRequest();
        loadingPanel?.SetActive(false);
        internetObj?.SetActive(true);
        CallLater("Off", 1f, Off);
    }

    /// <summary>The player gave up waiting: the video in flight is dropped and pays nothing, here or on a later screen.</summary>
    public void CancelRewardedVideo()
    {
        ClearRewardRequest();
        // Clearing the flags stops the payment, and dropping the ad stops a late load from being
        // offered. The adapter is neither created nor used if its object is gone, since there is
        // then nothing to drop.
        if (AdNetworkManager.Inst is { } net && !net.Owner.IsGone) net.DropRewardedAd();
        loadingPanel?.SetActive(false);
        Log("Rewarded video cancelled");
    }

    public void RequestRewardedVideo() => AdNetworkManager.GetOrCreate(Engine).CreateAndLoadRewardedAd();

    public bool CheckInternet() => GameServices.Reachability(Engine).Reachability != NetworkReachability.NotReachable;

    public void Off() => internetObj?.SetActive(false);
    public void Dis() => internetObj?.SetActive(false);
    public void DisableInternetObj() => CallLater("Dis", 1.5f, Dis);

    /// <summary>Pays the pending rewarded video by the first reward flag set, and calls its screen back.</summary>
    public void RewardCallBack()
    {
        // Flags are tested in the order spin wheel, cash, double cash, gun, and one call pays one
        // of them. The spin wheel returns before the analytics event at the end, and its flag is
        // cleared even when no wheel is there to receive the callback.
        if (isRewardForSpinWheel)
        {
            AdHooks.Alive(AdHooks.SpinTimer)?.WatchVid_Reward();
            isRewardForSpinWheel = false;
            return;
        }
        string value;
        if (isRewardForCash)
        {
            // The 1000 is added before the page is called, so the page can read the new balance,
            // and it is paid even if that page has gone.
            Cash.Add(Engine.Store, 1000);
            isRewardForCash = false;
            AdHooks.Alive(AdHooks.CompletePage)?.rewardEarnedCash();
            value = "Cash_1000";
        }
        else if (isRewardForDoubleCash)
        {
            // Looked up once so that both callbacks go to the same page. Unlike the cash rewards,
            // this one is paid by the page itself through SetCash, which has to run before the
            // flag is cleared.
            var page = AdHooks.Alive(AdHooks.CompletePage);
            page?.SetCash();
            isRewardForDoubleCash = false;
            if (page == null) return; // nothing was paid
            page.rewardEarnedDoubleCash();
            value = "Cash_Double";
        }
        else if (isRewardForGun)
        {
            Cash.Add(Engine.Store, 500);
            AdHooks.Alive(AdHooks.WeaponScreen)?.rewardEarnedCash();
            isRewardForGun = false;
            value = "Cash_Double";
        }
        else return;
        GameServices.Analytics(Engine).LogEvent("reward_earned", new AnalyticsParameter("Cash", value));
    }

    // ---------------- rating prompt ----------------

    public void ShowRate() => AliveRate()?.ShowRate(false);
    public void HideRate() => AliveRate()?.CloseRatePanel();

    private static RateUsScript? AliveRate() => RateUsScript.instance is { } r && !r.Owner.IsGone ? r : null;

    // ---------------- cross-promotion ----------------

    public void ShowOurAppInterstitial()
    {
        Log("0000000000 ShowOurInterstitial");
        var pick = CrossPromotion.Prepare(Engine, PromoSlot.Interstitial, APPNAME);
        // Null leaves the panel as it is, while a pick with an empty app name closes it. The other
        // two slots follow the same rule.
        if (pick == null) return;
        if (pick.Value.app.Length == 0) { ourAd?.SetActive(false); return; }
        appName = pick.Value.app;
        appLink = pick.Value.link;
        StartRoutine(setOurAppInterstitialImage(pick.Value.picture), "setOurAppInterstitialImage");
    }

    public void ShowOurAppBanner()
    {
        // isBannerShowed turns true only once a picture has arrived, so after a failed download a
        // later call tries again.
        if (!isBannerShowed) StartRoutine(ShowBannerOur(), "ShowBannerOur");
    }

    public IEnumerator<Wait> ShowBannerOur()
    {
        // The app is picked after the wait, so the choice reflects the stored lists and remote
        // order at that moment.
        yield return Wait.ForSeconds(2f);
        var pick = CrossPromotion.Prepare(Engine, PromoSlot.TopBanner, APPNAME);
        if (pick == null) yield break;
        if (pick.Value.app.Length == 0) { ourAdBanner?.SetActive(false); yield break; }
        appNameBan = pick.Value.app;
        appLinkBan = pick.Value.link;
        StartRoutine(setImageBanner(pick.Value.picture), "setImageBanner");
    }

    public void ShowOurAppBottomBanner()
    {
        var pick = CrossPromotion.Prepare(Engine, PromoSlot.BottomBanner, APPNAME);
        if (pick == null) return;
        if (pick.Value.app.Length == 0) { ourAdBottomBanner?.SetActive(false); return; }
        appNameBottomBan = pick.Value.app;
        appLinkBottomBan = pick.Value.link;
        StartRoutine(setImageBottomBanner(pick.Value.picture), "setImageBottomBanner");
    }

    public string getOurApp() => Select(PromoSlot.Interstitial);
    public string getOurAppBanners() => Select(PromoSlot.TopBanner);
    public string getOurAppBottomBanners() => Select(PromoSlot.BottomBanner);

    /// <summary>
    /// Asking for a name can also write to the store: when the selection reports a restart, the
    /// slot's shown list is replaced with the given value. The own-name filter is passed as null
    /// for slots that do not use it.
    /// </summary>
    private string Select(PromoSlot slot)
    {
        var store = Engine.Store;
        var sel = CrossPromotion.Select(store.GetString(StoreKeys.ClickedApps), store.GetString(slot.ShownKey),
            RemoteConfigManager.GetRemoteValue(slot.OrderKey), slot.FiltersOwnName ? APPNAME : null);
        if (sel.RestartShownWith != null) store.SetString(slot.ShownKey, sel.RestartShownWith);
        return sel.App;
    }

    public string getClickedIcons(string orderKey) =>
        CrossPromotion.Fallback(RemoteConfigManager.GetRemoteValue(orderKey), Engine.Store.GetString(StoreKeys.ClickedApps));

    public string[] RemoveAppName(string[] names) => CrossPromotion.RemoveAppName(names, APPNAME);

    public void StoreClickedApps(string name) => CrossPromotion.StoreClickedApps(Engine, name);

    public IEnumerator<Wait> setOurAppInterstitialImage(string url) =>
        PictureRoutine(url, ourAd, adButton, PromoSlot.Interstitial, () => appName, onlyWhenMenu: false);

    public IEnumerator<Wait> setImageBanner(string url) =>
        PictureRoutine(url, ourAdBanner, adButtonBanner, PromoSlot.TopBanner, () => appNameBan, onlyWhenMenu: true);

    public IEnumerator<Wait> setImageBottomBanner(string url) =>
        PictureRoutine(url, ourAdBottomBanner, adButtonBottomBanner, PromoSlot.BottomBanner, () => appNameBottomBan, onlyWhenMenu: false);

    /// <summary>
    /// Shared by the three slots. The app name comes as a function because it is read after the
    /// download: if another pick changes the field meanwhile, the newer name is the one recorded as
    /// shown.
    /// </summary>
    private IEnumerator<Wait> PictureRoutine(string url, SceneObject? panel, SceneObject? button, PromoSlot slot, Func<string> app, bool onlyWhenMenu)
    {
        var op = GameServices.Web(Engine).GetTexture(url);
        while (!op.IsDone) yield return Wait.NextFrame;
        // A failed download closes the panel and leaves the shown list untouched, so the app is
        // not counted as seen.
        if (op.IsError || op.Picture == null)
        {
            panel?.SetActive(false);
            yield break;
        }
        // The top banner's panel opens only while the main menu is active; an unset hook gives
        // null, which is not true, so the panel stays closed. The picture and the shown list are
        // updated in either case.
        if (!onlyWhenMenu || AdHooks.IsMainMenuActive?.Invoke() == true) panel?.SetActive(true);
        CrossPromotion.SetPicture(button, op.Picture);
        Engine.Store.SetString(slot.ShownKey, CrossPromotion.Append(Engine.Store.GetString(slot.ShownKey), app()));
        if (slot == PromoSlot.TopBanner) isBannerShowed = true;
    }

    /// <summary>
    /// Uses the link and name saved when the app was picked, so a tap matches the latest pick. The
    /// tap is logged and the name stored as clicked after the link has been opened.
    /// </summary>
    public void OurInterstitialOnClick()
    {
        GameServices.Links(Engine).OpenURL(appLink);
        ourAd?.SetActive(false);
        CrossPromotion.LogTap(Engine, PromoSlot.Interstitial, appName);
        StoreClickedApps(appName);
    }

    public void OurBannerOnClick()
    {
        GameServices.Links(Engine).OpenURL(appLinkBan);
        ourAdBanner?.SetActive(false);
        CrossPromotion.LogTap(Engine, PromoSlot.TopBanner, appNameBan);
        StoreClickedApps(appNameBan);
    }

    public void OurBottomBannerOnClick()
    {
        // Unlike the other two slots, a tap here leaves the panel open; HideOurAppBottomBanner
        // closes it.
        GameServices.Links(Engine).OpenURL(appLinkBottomBan);
        CrossPromotion.LogTap(Engine, PromoSlot.BottomBanner, appNameBottomBan);
        StoreClickedApps(appNameBottomBan);
    }

    public void CloseOurAppInterstitial() => ourAd?.SetActive(false);
    public void CloseOurAppBanner() => ourAdBanner?.SetActive(false);
    public void HideOurAppBottomBanner() => ourAdBottomBanner?.SetActive(false);
    public void CloseOurAppBottomBanner() { }
}

/// <summary>What a requested rewarded video pays.</summary>
public enum RewardKind { Cash, DoubleCash, Gun, SpinWheel }
