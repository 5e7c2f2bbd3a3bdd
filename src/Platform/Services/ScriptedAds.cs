namespace ZombieSiege.Platform;

/// <summary>What a test script can do to the ad on screen (the script steps "ad close" and "ad reward").</summary>
public interface IScriptedAds
{
    /// <summary>Closes the interstitial or rewarded video on screen (a video closed early pays nothing); false when none shows.</summary>
    bool CloseShownAd();
    /// <summary>Lets the rewarded video on screen run to its reward, then closes it; false when none shows.</summary>
    bool CompleteRewardedAd();
}
