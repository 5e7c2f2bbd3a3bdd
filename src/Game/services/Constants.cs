/*
 * Names the remote configuration values, so that callers pass a constant to
 * RemoteConfigManager.GetRemoteValue instead of typing the key. The string is what identifies a
 * setting; the constant's name often differs from it in wording or spelling, so search by the
 * string when tracing a value. Values arrive as text, and the reader has to parse them and choose
 * a fallback.
 */
namespace ZombieSiege.Game.Services;

/// <summary>Keys of the remote configuration.</summary>
public static class Constants
{
    /// <summary>
    /// As with every const, the text is compiled into the code that uses it, so other assemblies
    /// must be rebuilt after a key changes.
    /// </summary>
    public const string OUR_APP_BANNER = "bannerOurApp";
    public const string OUR_APP_ICON = "iconOurApp";
    public const string BANNER_NETWORK_B = "bannerFaceBook";
    public const string BANNER_NETWORK_A = "bannerGoogle";
    public const string OUR_APP_INTERSTITIAL = "interstitialOurApp";
    public const string SHOW_INTERSTITIAL = "showInterstitial";
    public const string AD_ROTATION_POLICY = "adRotationPolicy";
    public const string AD_ROTATION_POLICY_REWARD = "adRotationPolicyReward";
    public const string INTERSTITIAL_NETWORK_B = "interstitialFaceBook";
    public const string INTERSTITIAL_NETWORK_A = "interstitialGoogle";
    public const string INTERSTITIAL_ON_PAUSE = "interstitialonPause";
    public const string INTERSTITIAL_ON_LEVEL_RESULT = "interstitialOnLevelResult";
    public const string DIRECTNEXTLEVEL = "directNxtLevel";
    public const string REWARD_DIALOG = "rewardDialog";
    public const string INTERSTITIAL_ON_EXIT = "exitflaginterstitial";
    /// <summary>
    /// Keys are matched as written, so keep this spelling exactly; a changed letter would ask for a
    /// different setting.
    /// </summary>
    public const string INTERSTITIAL_NETWORK_C = "interstitiaUnity";
    public const string REWARD_NETWORK_B = "rewardFaceBook";
    public const string REWARD_NETWORK_A = "rewardGoogle";
    public const string REWARD_NETWORK_C = "rewardUnity";
    public const string PRIORAPP = "priorApp";
    public const string PRIORBANNERAPP = "priorBannerApp";
    public const string PRIORBOTTOMBANNERAPP = "priorBottomBannerApp";
    public const string PRIORICONAPP = "priorIconApp";
    public const string PRIORTHUMBICONAPP = "priorThumbIconApp";
    public const string INTERSTITIAL_ONLAUNCH = "showInterstitialOnLaunch";
    public const string INTERSTITIAL_ONLAUNCH_NETWORK_B = "showInterstitialOnLaunchFB";
    public const string INTERSTITIAL_ON_LEVEL_SELECTION = "interstitialOnLevelSelection";
    public const string RATING_FREQUENCY = "ratingFrequency";
    public const string RATING_CLOSE_BTN = "ratingCloseBtn";
    public const string ENABLE_CUSTOM_RATNG = "enableCustomRating";
    public const string BANNER_REC_NETWORK_A = "bannerRecGoogle";
    public const string DISABLE_RATING = "disableRating";
    public const string ENABLE_DAILY_SPIN = "enableDailyRewardSpin";
    public const string SKIP_INTRO = "skipIntro";
    public const string NoInternetCheck = "nointernetExit";
    public const string CURRENT_VERSION = "currentAppVersion";
    /// <summary>
    /// Whole seconds that InitController.CheckRemoteConfig waits before opening StartScene when no
    /// interstitial is ready. The check runs at 5 s, so "12" opens the scene at about 17 s; empty
    /// text means 8 s more, and text that is not a whole number logs a warning and also gives 8.
    /// </summary>
    public const string LOGO_TIME_FREQUENCY = "splashinterstitialdelay";

    // Read but registered without a default: they read as the empty text until a fetch brings them.
    public const string INTERSTITIAL_IN_GAME = "interstitialingame";
    /// <summary>
    /// Code that parses this must allow for empty text, for example by testing the length first as
    /// CheckRemoteConfig does.
    /// </summary>
    public const string BTN_CLICK_FREQUENCY = "interstitial_ad_frequency";
    public const string OUR_APP_BOTTOM_BANNER = "bottomBannerOurApp";
    public const string OUR_APP_THUMBNAIL_BANNER = "thumbnailOurApp";
}
