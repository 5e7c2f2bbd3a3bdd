/*
 * Runs the start screen and chooses the scene that follows it. StartGame shows the loading page,
 * then either calls Load or puts up the no-internet panel. Load goes to the intro until the store
 * holds "true" for it, and to the menu after that or when the remote switch "skipIntro" is on.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The start screen: start button with the internet gate, then the intro once or the menu.</summary>
public partial class StartScript : Component
{
    public SceneObject? StartPanel;
    public SceneObject? NoInternetPanel;
    public SceneObject? LoadingPage;

    public override void OnFirstRun()
    {
        StartPanel?.SetActive(true);
        NoInternetPanel?.SetActive(false);
        LoadingPage?.SetActive(false);
        if (Engine.Store.GetInt(StoreKeys.IsStart, 0) == 0) Engine.Store.SetInt(StoreKeys.IsStart, 1);
    }

    public void StartGame()
    {
        LoadingPage?.SetActive(true);
        StartPanel?.SetActive(false);
        // The connection is tested only while the remote switch "nointernetExit" is on; with it
        // off, the left side is already true and the game starts offline too.
        if (!FrontServices.RemoteOn(Engine, "nointernetExit") || CheckInternet())
        {
            LoadingPage?.SetActive(true);
            Load();
        }
        else
        {
            NoInternetPanel?.SetActive(true);
            StartPanel?.SetActive(false);
            LoadingPage?.SetActive(false);
        }
    }

    public void Load()
    {
        // The mark is read here but not set, so the intro comes back on each start until "true" is
        // stored.
        if (!FrontServices.RemoteOn(Engine, "skipIntro") && Engine.Store.GetString(StoreKeys.Intro, "") != "true")
        {
            Engine.LoadScene(SceneNames.Intro);
        }
        else
        {
            ScreenAds.ShowInterstitialOnLaunch();
            Engine.LoadScene(SceneNames.Menu);
        }
    }

    public bool CheckInternet() => FrontServices.HasInternet(Engine);

    public void Exit() => Engine.Quit();

    // One page, from the settings, serves both buttons.
    public void OpenPrivacyPolicy() => FrontServices.OpenLink(Engine, AppLinks.PrivacyPolicy);

    public void OpenTerms() => FrontServices.OpenLink(Engine, AppLinks.PrivacyPolicy);
}
