/*
 * Creates ads through the network service, keeps the current one of each kind and passes their
 * events on to AdsManager. GetOrCreate makes the component, Ready hands it the ids and starts the
 * network, and the request methods then create an ad, subscribe to its events and load it. The
 * show methods act on the stored object later, and the handlers bring back the top banner, settle
 * a pending reward and load the next interstitial. Without an AdsManager those reactions are
 * skipped, but the interstitial-closed event is still raised.
 */
using System.Globalization;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Ads;

/// <summary>
/// Wraps the ad network: owns the top banner, the rectangle banner, the interstitial and the rewarded
/// ad, and turns their events into the game's reactions. Makes no placement decisions.
/// </summary>
public class AdNetworkManager : Component
{
    public static AdNetworkManager? Inst;

    public AdNetworkDetails? adNetworkDetails;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    /// <summary>A rewarded ad has loaded and waits to be shown.</summary>
    public bool isRewardedAd;
    public IBannerAd? bannerView;
    public IBannerAd? rectangleBanner;
    /// <summary>The user earned the reward of the video on screen.</summary>
    public bool isRewarded;

    /// <summary>The single adapter, made (and kept across scene loads) on first use.</summary>
    public static AdNetworkManager instance
    {
        get
        {
            // The static reference can outlive its scene object, so a component whose owner is
            // gone counts as missing and a new one is made.
            if (Inst != null && !Inst.Owner.IsGone) return Inst;
            var engine = GameServices.Engine ?? throw new InvalidOperationException("no engine attached to the game");
            return GetOrCreate(engine);
        }
    }

    public static AdNetworkManager GetOrCreate(Engine engine)
    {
        if (Inst != null && !Inst.Owner.IsGone) return Inst;
        var o = engine.Create("AdNetworkManager");
        Inst = o.AddComponent<AdNetworkManager>();
        // The stored ads and their event handlers live on this component, so its object has to
        // survive a scene change for a video or interstitial to report back.
        engine.KeepAcrossLoads(o);
        return Inst;
    }

    private IAdNetwork Sdk => GameServices.AdNetwork(Engine);
    /// <summary>
    /// Falls back to default ids when a request comes before Ready, so the request methods never
    /// meet a null here.
    /// </summary>
    private AdNetworkDetails Ids => adNetworkDetails ??= new AdNetworkDetails();
    private static AdsManager? Ads => AdsManager.instance;

    public void Ready(AdNetworkDetails? details)
    {
        adNetworkDetails = details ?? new AdNetworkDetails();
        // The callback only logs adapter states and nothing waits for it; AdsManager delays its
        // first requests by a timer instead.
        Sdk.Initialize(statuses =>
        {
            foreach (var kv in statuses)
                Log(kv.Value.Ready ? "Adapter: " + kv.Key + " is initialized." : "Adapter: " + kv.Key + " not ready.");
        });
        Sdk.PauseAppOnBackground = true;
    }

    public AdRequest CreateAdRequest() => new();

    // ---------------- banners ----------------

    public void RequestBanner(AdSize size, AdPosition position)
    {
        // Replacing the field alone would leave the old banner without an owner to hide it, so it
        // is destroyed first.
        bannerView?.Destroy();
        var b = Sdk.CreateBanner(Ids.bannerAdId.android, size, position);
        bannerView = b;
        b.Loaded += () => Log("HandAdLoded  BAnner evnt recivd");
        b.FailedToLoad += m => Log("0000000000 BAnner HandleFailedToReceiveAd event received with message: " + m);
        b.Opened += () => Log("HandleAdOpened  BAnner event received");
        b.Closed += () => Log("0000000000 BAnner HandleAdClosed event received");
        b.LeftApplication += () => Log("0000000000 BAnner HandleAdLeftApplication event received");
        b.Load(CreateAdRequest());
        // A requested banner loads hidden and appears on a later Show. This also holds when
        // ShowBanner finds no banner and requests one: that call leaves it hidden, and the next
        // ShowBanner reveals it.
        b.Hide();
    }

    public void RequestRectangleBanner(AdSize size, AdPosition position)
    {
        rectangleBanner?.Destroy();
        var b = Sdk.CreateBanner(Ids.recbannerAdId.android, size, position);
        rectangleBanner = b;
        b.Loaded += () => Log("HandAdLoded Rec Banner evnt recivd");
        b.FailedToLoad += m => Log("0000000000 Banner Rec HandleFailedToReceiveAd event received with message: " + m);
        b.Opened += () => Log("HandleAdOpened Rec Banner event received");
        b.Closed += () => Log("0000000000 Rec Banner HandleAdClosed event received");
        b.LeftApplication += () => Log("0000000000 Rec Banner HandleAdLeftApplication event received");
        b.Load(CreateAdRequest());
        b.Hide();
    }

    public void ShowBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestBanner(AdSize.Banner, AdPosition.Top);
    }

    public void ShowRecBanner()
    {
        if (rectangleBanner != null) rectangleBanner.Show();
        else RequestRectangleBanner(AdSize.MediumRectangle, AdPosition.BottomLeft);
    }

    public void HideBanner() => bannerView?.Hide();
    public void HideRecBanner() => rectangleBanner?.Hide();

    public void DestroyBanner()
    {
        // Clearing the field after Destroy makes the next ShowBanner request a fresh banner rather
        // than show a destroyed one.
        bannerView?.Destroy();
        bannerView = null;
    }

    public void DestroyRectangleBanner()
    {
        rectangleBanner?.Destroy();
        rectangleBanner = null;
    }

    // ---------------- interstitial ----------------

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        var ad = Sdk.CreateInterstitial(Ids.interstitialAdId.android);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opened += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeftApplication += HandleInterstitialLeftApplication;
        ad.Load(CreateAdRequest());
    }

    public bool IsInterstitialReady() => interstitial != null && interstitial.IsLoaded();

    public void ShowInterstitial()
    {
        // Both banners are hidden before the interstitial covers the screen. With no interstitial
        // object, the closed event is raised at once, through AdsManager if there is one, so that
        // screens waiting for it carry on.
        if (interstitial != null)
        {
            Ads?.HideBanner();
            Ads?.HideRectangleBanner();
            interstitial.Show();
        }
        else if (Ads != null) Ads.OnInterstitialClosed();
        else AdsManager.RaiseInterstitialClosed();
    }

    public void HandleInterstitialLoaded()
    {
        Log("received");
        Log("0000000000 HandleInterstitialLoaded event received");
        Analytics("Loaded", "Loaded_");
    }

    public void HandleInterstitialFailedToLoad(string message)
    {
        Log("HandleInterstitialFailedToLoad");
        Log("0000000000 HandleInterstitialFailedToLoad event received with message: " + message);
        Analytics("Failed", "Failed_");
    }

    public void HandleInterstitialOpened(string args)
    {
        Log("HandleInterstitialOpened");
        Log("0000000000 HandleInterstitialOpened event received with message: " + args);
        Analytics("Opened", "Opened_");
    }

    /// <summary>
    /// Listeners are told before the next ad is requested, so while they run the interstitial field
    /// still holds the ad just closed. RequestInterstitial then destroys that one and loads its
    /// successor. Only the top banner is put back here; the rectangle banner stays hidden until a
    /// screen asks for it.
    /// </summary>
    public void HandleInterstitialClosed()
    {
        Log("HandleInterstitialClosed");
        Log("0000000000 HandleInterstitialClosed event received");
        Ads?.loadingPanel?.SetActive(false);
        Ads?.ShowBanner();
        if (Ads != null) Ads.OnInterstitialClosed();
        else AdsManager.RaiseInterstitialClosed();
        RequestInterstitial();
        Analytics("Closed", "Closed_");
    }

    public void HandleInterstitialLeftApplication()
    {
        Log("HandleInterstitialLeftApplication");
        Log("0000000000 HandleInterstitialLeftApplication event received");
        Analytics("LeftApplication", "LeftApplication_");
    }

    private void Analytics(string name, string value) =>
        GameServices.Analytics(Engine).LogEvent("HandleInterstitial", new AnalyticsParameter(name, value));

    // ---------------- rewarded ----------------

    public void CreateAndLoadRewardedAd()
    {
        // The previous object is dropped, not destroyed.
        var ad = Sdk.CreateRewarded(Ids.rewardVideoAdId.android);
        // Stored before Load is called, because the two load handlers compare their ad with this
        // field; a result reported from inside Load would otherwise be ignored as stale.
        rewardedAd = ad;
        // A dropped or replaced ad still reports its load: only the current one counts.
        ad.Loaded += () => { if (ad == rewardedAd) HandleRewardedAdLoaded(); };
        ad.FailedToLoad += m => { if (ad == rewardedAd) HandleRewardedAdFailedToLoad(m); };
        // These four have no check for the current ad, so a video that is dropped or replaced
        // while on screen still reports its reward and its closing.
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.UserEarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load(CreateAdRequest());
    }

    /// <summary>Forgets the rewarded ad asked for, loaded or not, so it is never shown.</summary>
    public void DropRewardedAd()
    {
        // A load that finishes after this no longer matches the field, so isRewardedAd stays false
        // and the late ad is not offered.
        rewardedAd = null;
        isRewardedAd = false;
    }

    public void ShowRewardedAd()
    {
        // Loading and showing are separate steps: HandleRewardedAdLoaded sets isRewardedAd but
        // shows nothing, so a caller has to call this once the ad is ready. Before that the call
        // does nothing.
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
    }

    public void HandleRewardedAdLoaded()
    {
        isRewardedAd = true;
        Log("0000000000  HandleRewardedAdLoaded event received");
    }

    public void HandleRewardedAdFailedToLoad(string message)
    {
        isRewardedAd = false;
        Log("0000000000 HandleRewardedAdFailedToLoad event received with message: " + message);
        Ads?.ClearRewardRequest();
    }

    public void HandleRewardedAdOpening() => Log("0000000000 HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(string message)
    {
        Log("0000000000 HandleRewardedAdFailedToShow event received with message: " + message);
        if (Ads != null)
        {
            Ads.ClearRewardRequest();
            Ads.loadingPanel?.SetActive(false);
        }
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        Log("0000000000 HandleRewardedAdRewarded event received for " +
            reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        // The reward is paid here, while the video may still be open, and not on closing. The
        // network's amount and type are only logged; what the player gets is decided by the flags
        // in RewardCallBack.
        isRewarded = true;
        Ads?.RewardCallBack();
        Ads?.loadingPanel?.SetActive(false);
    }

    public void HandleRewardedAdClosed()
    {
        Log("0000000000 HandleRewardedAdClosed event received");
        // Normally the reward event has already paid and cleared its flag, so this second
        // RewardCallBack finds no flag set and returns without paying again. isRewarded is then
        // reset, or the next video would count as earned even if closed early.
        if (isRewarded)
        {
            Ads?.RewardCallBack();
            isRewarded = false;
        }
        // Closed before its reward: the request ends here, so no later video pays it.
        Ads?.ClearRewardRequest();
        isRewardedAd = false;
        Ads?.loadingPanel?.SetActive(false);
        Ads?.ShowBanner();
    }
}
