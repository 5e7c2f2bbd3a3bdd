/*
 * Settles a finished run and shows its result. OnEnabled branches into survival, career or a
 * player's own level and stores the record or the win; OnFirstRun then pays the base reward from
 * what was stored, so the order of the two matters. OnFrame runs the cash and reward labels
 * towards their values and starts a rewarded video that is waiting. Home, Retry and next pass
 * through BeginLeave, which lets one exit through, and end in a held scene load.
 */
using System.Globalization;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Play;

/// <summary>
/// The result page of a level run: stops the clock, records the win or the survival time, pays the
/// reward, offers videos for more cash and the rating prompt, and leads to the next level, a retry
/// or the menu. Every way off it loads a scene, so one page shows one result.
/// </summary>
public class completePage : Component, ILevelCompleteRewards
{
    /// <summary>Name of the page object the result pages build it on.</summary>
    public const string PageName = "CompletePage";

    public const string LevelComplete = "level_complete";

    public static completePage? instance;

    public SceneObject? Completepage_;
    public SceneObject? rewardFrame;
    public SceneObject? rewardBtn;
    public SceneObject? cashHint, doubleRewardHint;
    public SceneObject? modePage;
    public SceneObject? Retrybtn;
    public UiText? earnedXP, earnedCoins, zombieskilled_Txt, headshots_Txt;
    public UiText? survived_time;
    public UiText? BestSurvivedTime;
    public SceneObject? HighestTime_Strip, Badge;
    public SceneObject? loadingPage;
    public audiocontrol? audiocontrol;
    public Timer? timerScript;

    /// <summary>The level number of this result.</summary>
    public int selectelvl;
    /// <summary>
    /// The survival time in the timer's own text, used for the labels and for the stored record;
    /// empty when there is no timer.
    /// </summary>
    public string minute = "", secondz = "";
    /// <summary>The result interstitial is over: one was closed, or none was due.</summary>
    public bool isAdShowed;

    /// <summary>The player's own level this result is of (its file name), or null in the career and survival.</summary>
    public string? customLevel;
    /// <summary>
    /// May be empty; SetTitle then uses the wording without a name.
    /// </summary>
    public string customTitle = "";
    /// <summary>The page's title (its text and the shade behind it).</summary>
    public SceneObject? title;

    /// <summary>Seconds the reward and cash labels take to run up to their values.</summary>
    public float CountUpSeconds = 1f;

    /// <summary>
    /// Level n sits at index n - 1. The LevelN_Score properties are views of this array, so they
    /// and SetScores write the same storage.
    /// </summary>
    private readonly int[] _scores = new int[SceneNames.CareerLevels];
    private CountUpNumber? _xp, _coins;
    private InterstitialClosedHook? _closed;
    private InterstitialClosedHook Closed => _closed ??= new InterstitialClosedHook(OnInterstitialClosed);
    private HeldSceneLoad? _exit;
    private HeldSceneLoad Exit => _exit ??= new HeldSceneLoad(this);

    public int Level1_Score { get => _scores[0]; set => _scores[0] = value; }
    public int Level2_Score { get => _scores[1]; set => _scores[1] = value; }
    public int Level3_Score { get => _scores[2]; set => _scores[2] = value; }
    public int Level4_Score { get => _scores[3]; set => _scores[3] = value; }
    public int Level5_Score { get => _scores[4]; set => _scores[4] = value; }
    public int Level6_Score { get => _scores[5]; set => _scores[5] = value; }
    public int Level7_Score { get => _scores[6]; set => _scores[6] = value; }
    public int Level8_Score { get => _scores[7]; set => _scores[7] = value; }
    public int Level9_Score { get => _scores[8]; set => _scores[8] = value; }
    public int Level10_Score { get => _scores[9]; set => _scores[9] = value; }
    public int Level11_Score { get => _scores[10]; set => _scores[10] = value; }
    public int Level12_Score { get => _scores[11]; set => _scores[11] = value; }
    public int Level13_Score { get => _scores[12]; set => _scores[12] = value; }
    public int Level14_Score { get => _scores[13]; set => _scores[13] = value; }
    public int Level15_Score { get => _scores[14]; set => _scores[14] = value; }
    public int Level16_Score { get => _scores[15]; set => _scores[15] = value; }
    public int Level17_Score { get => _scores[16]; set => _scores[16] = value; }
    public int Level18_Score { get => _scores[17]; set => _scores[17] = value; }
    public int Level19_Score { get => _scores[18]; set => _scores[18] = value; }
    public int Level20_Score { get => _scores[19]; set => _scores[19] = value; }
    public int Level21_Score { get => _scores[20]; set => _scores[20] = value; }
    public int Level22_Score { get => _scores[21]; set => _scores[21] = value; }
    public int Level23_Score { get => _scores[22]; set => _scores[22] = value; }
    public int Level24_Score { get => _scores[23]; set => _scores[23] = value; }
    public int Level25_Score { get => _scores[24]; set => _scores[24] = value; }

    /// <summary>Base reward of career level n (1..25); 0 outside.</summary>
    public int BaseReward(int n) => Rewards.IsCareerLevel(n) ? _scores[n - 1] : 0;

    /// <summary>Sets all 25 base rewards from a table, level 1 first (a shorter table leaves the rest).</summary>
    public void SetScores(IReadOnlyList<int> table)
    {
        for (int i = 0; i < _scores.Length && i < table.Count; i++) _scores[i] = table[i];
    }

    /// <summary>
    /// customLevel decides first, so a custom run is not taken for survival even while the stored
    /// survival flag is 1. A run that is neither counts as career.
    /// </summary>
    private bool Custom => customLevel != null;
    private bool Survival => !Custom && Engine.Store.GetInt(StoreKeys.SurvivalMode) == 1;

    public override void OnCreated()
    {
        _xp = new CountUpNumber(earnedXP);
        _coins = new CountUpNumber(earnedCoins, " ");
    }

    public override void OnEnabled()
    {
        isAdShowed = false;
        // Attached before the interstitial is asked for further down, so that its closing reaches
        // OnInterstitialClosed however soon it comes.
        Closed.Attach();

        // Cleared before the running time is read below; Reward reads that time again later, when
        // Complete_Things pays.
        if (timerScript != null) timerScript.canCount = false;

        var store = Engine.Store;
        if (Survival)
        {
            int best = store.GetInt(StoreKeys.PreviousTime, 0);
            var clock = Timer.instance ?? timerScript;
            minute = clock?.Minits ?? "";
            secondz = clock?.Seconds ?? "";
            if (survived_time != null) survived_time.Text = minute + ":" + secondz;
            int whole = clock == null ? 0 : WholeSeconds(clock.runningTimer);
            // Compared in whole seconds and strictly: with a best of 95, a run of 95.9 s counts as
            // 95 and sets no record, while 96 does. A missing best reads as 0, so a run under one
            // second sets none either.
            if (best < whole)
            {
                HighestTime_Strip?.SetActive(true);
                Badge?.SetActive(true);
                if (BestSurvivedTime != null) BestSurvivedTime.Text = minute + ":" + secondz;
                // The number decides later comparisons and the two strings are the same time as
                // text, so the three have to be written together.
                store.SetInt(StoreKeys.PreviousTime, whole);
                store.SetString(StoreKeys.PreviousMinutes, minute);
                store.SetString(StoreKeys.PreviousSeconds, secondz);
            }
            else if (BestSurvivedTime != null)
            {
                BestSurvivedTime.Text = store.GetString(StoreKeys.PreviousMinutes, "") + ":" + store.GetString(StoreKeys.PreviousSeconds, "");
            }
            AnalyticsManager.LogEvent(Engine, LevelComplete, AnalyticsManager.LevelParameter(Engine, LevelSelection.selectedLevel), new AnalyticsParameter("Mode", "Mode_Survival"));
            WaveObjects.HideAll(Engine);
        }

        // Both references are released in OnDestroyed, not on disabling, so a disabled page stays
        // reachable through them.
        instance = this;
        AdHooks.CompletePage = this;
        selectelvl = LevelSelection.selectedLevel;
        int n = selectelvl;

        if (Custom) CustomWin(store);
        else if (!Survival)
        {
            AnalyticsManager.LogEvent(Engine, LevelComplete, AnalyticsManager.LevelParameter(Engine, LevelSelection.selectedLevel), new AnalyticsParameter("Mode", "Mode_Normal"));
            var key = StoreKeys.LevelCompleted(n);
            // Counted before Complete_Things runs, because Reward reads this count: the first win
            // stores 1 and pays in full, say 500, and the second stores 2 and pays 250.
            store.SetInt(key, store.GetInt(key, 0) + 1);
            // A missing value reads as 0, so winning level 1 stores 2. With 4 stored, winning
            // level 4 stores 5, and a later win of level 2 leaves it at 5.
            store.SetInt(StoreKeys.LevelsUnlocked, Rewards.Unlocked(store.GetInt(StoreKeys.LevelsUnlocked, 0), n));
        }

        headshots_Txt?.SetNumber(ShooterKit.HeadshotCounter);
        audiocontrol?.PlayIsComplete();

        var ads = ScreenAds.Ads;
        if (ads != null) ads.ShowInterstitialOnResult();
        else OnInterstitialClosed(); // no ads at all: nothing was due

        // The remote switch is read when the delay ends, not when the page opens. A custom level
        // gets no dialog, as its win pays nothing.
        CallLater("rewardDialog", 0.5f, () =>
        {
            if (!Custom && RemoteConfigManager.IsRemoteValueTrue(Constants.REWARD_DIALOG)) rewardFrame?.SetActive(true);
        });

        if (_xp != null) _xp.Seconds = CountUpSeconds;
        if (_coins != null)
        {
            _coins.Seconds = CountUpSeconds;
            // Shows the cash held before the reward, so that the payment in Complete_Things
            // appears as a run: with 1000 held and 500 paid, the label goes from 1000 to 1500.
            _coins.Jump(Cash.Get(store));
        }
    }

    public override void OnFirstRun()
    {
        Complete_Things();
        Retrybtn?.SetActive(true);
    }

    public override void OnFrame()
    {
        // Unscaled, so the labels move while the time scale is 0. ShowXP starts its run on the
        // same clock, which the elapsed-time sum in CountUpNumber depends on.
        float now = Clock.UnscaledTime;
        if (_coins != null)
        {
            // The store is read here instead of the label being told, so cash added elsewhere
            // shows up too. RunTo returns early while the target is unchanged, so a run in
            // progress is not restarted.
            _coins.RunTo(Cash.Get(Engine.Store), now);
            _coins.Update(now);
        }
        _xp?.Update(now);

        var net = AdNetworkManager.Inst;
        // isRewardedAd works as a one-shot request: it is cleared once the video has been asked
        // for, so the next frame does not ask again, and the loading panel opened by AskForVideo
        // is closed.
        if (net != null && !net.Owner.IsGone && net.isRewardedAd)
        {
            net.ShowRewardedAd();
            net.isRewardedAd = false;
            ScreenAds.Ads?.loadingPanel?.SetActive(false);
        }

        // Repeated while the dialog is open, because the banner can come up in the meantime, for
        // example through OnInterstitialClosed.
        if (rewardFrame != null && rewardFrame.ActiveInHierarchy) ScreenAds.HideRectangleBanner();
    }

    public override void OnDisabled()
    {
        Engine.Audio.ListenerVolume = 1f;
        Closed.Detach();
    }

    public override void OnDestroyed()
    {
        Closed.Detach();
        // Cleared only while they still name this page; a page enabled later has put itself there
        // and must keep its place.
        if (instance == this) instance = null;
        if (AdHooks.CompletePage == this) AdHooks.CompletePage = null;
    }

    /// <summary>
    /// Reached through the hook when an interstitial closes, or straight from OnEnabled when there
    /// is no ads manager. Home, Retry and next skip their click once isAdShowed is true.
    /// </summary>
    public void OnInterstitialClosed()
    {
        isAdShowed = true;
        ScreenAds.ShowRectangleBanner();
    }

    /// <summary>A custom win: no pay, no career key; only its own best time (whole seconds, lower is better).</summary>
    private void CustomWin(ProgressStore store)
    {
        rewardBtn?.SetActive(false);
        var clock = Timer.instance ?? timerScript;
        int whole = clock == null ? 0 : WholeSeconds(clock.runningTimer);
        var key = StoreKeys.CustomLevelBest(customLevel!);
        // Lower is better here, so a missing record reads as int.MaxValue and loses to a real
        // time. With 83 s stored, a win in 75 s is written and shown as 1:15, while a win in 90 s
        // leaves 83 and shows 1:23.
        int best = store.GetInt(key, int.MaxValue);
        if (best < 0) best = int.MaxValue; // a damaged value is no record
        if (whole < best) { store.SetInt(key, whole); best = whole; }
        Log($"Custom level {customLevel} won in {whole} s (best {best} s)");
        if (title != null)
            SetTitle(title, customTitle.ToUpperInvariant(),
                (best / 60).ToString(CultureInfo.InvariantCulture) + ":" + (best % 60).ToString("00", CultureInfo.InvariantCulture));
    }

    // A player's level is named as its file names it; the words around the name are terms.
    private static void SetTitle(SceneObject title, string name, string best)
    {
        // Goes over the children so that the text and its shade get the same words; a child
        // without a UiText is passed over.
        foreach (var child in title.Transform.Children)
            if (child.Owner.Get<UiText>() is { } t)
            {
                if (name.Length > 0) t.SetTerm("{0} CLEARED · BEST {1}", name, best);
                else t.SetTerm("LEVEL CLEARED · BEST {0}", best);
            }
    }

    // ---------------- reward ----------------

    private static int WholeSeconds(float seconds) => seconds > 0f ? (int)Math.Min(seconds, int.MaxValue) : 0;

    /// <summary>The reward of this result, or null when a career level number is outside 1 .. 25.</summary>
    private int? Reward()
    {
        // A custom level has no reward either, so SetCash pays nothing for it.
        if (Custom) return null;
        if (Survival)
        {
            var clock = timerScript ?? Timer.instance;
            // Without a timer the time counts as 0 and so does the reward; 95.9 s gives 950.
            return Rewards.Survival(clock?.runningTimer ?? 0f);
        }
        int n = LevelSelection.selectedLevel;
        if (!Rewards.IsCareerLevel(n)) return null;
        // Relies on the win count already raised in OnEnabled. SetCash works the reward out again
        // through here and gets the same amount as long as that count has not moved.
        return Rewards.Career(BaseReward(n), Engine.Store.GetInt(StoreKeys.LevelCompleted(n), 0));
    }

    /// <summary>The base reward, paid once when the page first runs.</summary>
    public void Complete_Things()
    {
        var r = Reward();
        // Handled before the null check below, since Reward returns null for a custom level and
        // its labels would otherwise stay unfilled.
        if (Custom)
        {
            ShowXP(0);
            zombieskilled_Txt?.SetNumber(GameManager.instance?.Level_EnemyCount ?? ShooterKit.KillCounter);
            return;
        }
        // A career level number out of range ends here: nothing is paid and neither the reward nor
        // the kill label is written.
        if (r == null) return;
        int reward = r.Value;
        ShowXP(reward);
        // Changes the store alone; the cash label follows through OnFrame.
        Cash.Add(Engine.Store, reward);
        if (Survival)
        {
            // Takes the counter's text as it stands on the game manager's label, and falls back to
            // the kill counter when the manager, the label or its text is null.
            if (zombieskilled_Txt != null) zombieskilled_Txt.Text = GameManager.instance?.DeadCountTxt?.Text ?? ShooterKit.KillCounter.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            zombieskilled_Txt?.SetNumber(GameManager.instance?.Level_EnemyCount ?? ShooterKit.KillCounter);
        }
    }

    /// <summary>The second half of a doubled reward, paid by the double-cash video's pay-out.</summary>
    public void SetCash()
    {
        // Only the double-cash video pays this; a call without its request would invent cash.
        var ads = ScreenAds.Ads;
        // The flag is read here and not cleared, so it must still be set when the pay-out calls
        // this, and resetting it is left to the ads side.
        if (ads == null || !ads.isRewardForDoubleCash) return;
        var r = Reward();
        if (r == null) return;
        int reward = r.Value;
        // The label shows the doubled sum while the store receives the second half: for a reward
        // of 250 it runs to 500 and 250 is added. Multiplying as long and capping keeps a large
        // reward from overflowing.
        if (earnedXP != null) ShowXP((int)Math.Min(2L * reward, int.MaxValue));
        Cash.Add(Engine.Store, reward);
    }

    /// <summary>
    /// Without a counter, which OnCreated makes, the value is written straight to the label with no
    /// run.
    /// </summary>
    private void ShowXP(int value)
    {
        if (_xp == null) earnedXP?.SetNumber(value);
        else _xp.RunTo(value, Clock.UnscaledTime);
    }

    // ---------------- reward dialog ----------------

    public void RewardForEarnCash() => AskForVideo(doubleCash: false);
    public void RewardForEarnDoubeCash() => AskForVideo(doubleCash: true);

    private void AskForVideo(bool doubleCash)
    {
        var ads = ScreenAds.Ads;
        if (ads == null) { Engine.Log.Warn("No ads manager: the video reward is not offered"); return; }
        if (ads.CheckInternet())
        {
            // The kind is passed on before the video is requested, because the pay-out comes later
            // and has to know which reward was asked for.
            ads.AskReward(doubleCash ? RewardKind.DoubleCash : RewardKind.Cash);
            ads.loadingPanel?.SetActive(true);
            ads.ShowReward();
        }
        else
        {
            ads.internetObj?.SetActive(true);
            ads.DisableInternetObj();
        }
    }

    /// <summary>
    /// Closes the dialog after the cash video without paying anything itself; the rating prompt
    /// follows a second later.
    /// </summary>
    public void rewardEarnedCash()
    {
        Completepage_?.SetActive(true);
        rewardFrame?.SetActive(false);
        cashHint?.SetActive(true);
        ScreenAds.ShowRectangleBanner();
        CallLater("ShowingRate", 1f, ShowingRate);
    }

    /// <summary>
    /// Hides rewardBtn as well, so doubling is not offered again for this result. Unlike the other
    /// two ways out of the dialog, it schedules no rating prompt.
    /// </summary>
    public void rewardEarnedDoubleCash()
    {
        Completepage_?.SetActive(true);
        rewardFrame?.SetActive(false);
        rewardBtn?.SetActive(false);
        doubleRewardHint?.SetActive(true);
        ScreenAds.ShowRectangleBanner();
    }

    public void rewardNoThanks()
    {
        Completepage_?.SetActive(true);
        rewardFrame?.SetActive(false);
        ScreenAds.Click();
        ScreenAds.ShowRectangleBanner();
        CallLater("ShowingRate", 1f, ShowingRate);
    }

    public void ShowingRate()
    {
        // Looked up after the delay, so a rating or a loss of the ads manager in that second still
        // counts.
        var ads = ScreenAds.Ads;
        if (Engine.Store.GetInt(StoreKeys.Rated, 0) != 1 && ads != null) ads.ShowRate();
    }

    public void CloseModePage()
    {
        modePage?.SetActive(false);
        ScreenAds.ShowRectangleBanner();
        ScreenAds.Click();
    }

    // ---------------- leaving ----------------

    // A second press while the next scene loads would load twice (and `next` would skip a level).
    private bool BeginLeave()
    {
        // Has to come before any change: a refused press must leave the time scale, the banners
        // and the selected level as they are.
        if (!Exit.Begin()) return false;
        Engine.Clock.TimeScale = 1f;
        loadingPage?.SetActive(true);
        return true;
    }

    public void Home()
    {
        if (!BeginLeave()) return;
        ScreenAds.HideRectangleBanner();
        if (!isAdShowed) ScreenAds.Click();
        Load(SceneNames.Menu);
    }

    public void Retry()
    {
        if (!BeginLeave()) return;
        ScreenAds.Ads?.HideOurAppBottomBanner();
        ScreenAds.HideRectangleBanner();
        if (!isAdShowed)
        {
            // An interstitial closing from now on would otherwise bring the rectangle banner back
            // over the loading page.
            Closed.Detach();
            ScreenAds.Click();
        }
        Load(Engine.ActiveScene.Name);
    }

    public void next()
    {
        if (!BeginLeave()) return;
        Closed.Detach();
        ScreenAds.HideRectangleBanner();
        // 0 fails the range test below, so a custom level leads to the menu even with the switch
        // on.
        int n = Custom ? 0 : LevelSelection.selectedLevel;
        // After the last level there is no next scene: back to the level selection, as with the switch off.
        bool direct = RemoteConfigManager.IsRemoteValueTrue(Constants.DIRECTNEXTLEVEL)
                      && n >= 1 && n < SceneNames.CareerLevels;
        if (!direct)
        {
            // Static, so it outlives this scene and is there for the menu to read; Home loads the
            // same menu without setting it.
            MainScript.isCompletePage = true;
            if (!isAdShowed) ScreenAds.Click();
            Load(SceneNames.Menu);
            return;
        }
        // Set before the load, since the result page of the next run takes its level number from
        // here: after level 7 it becomes 8 and the scene of level 8 is loaded.
        LevelSelection.selectedLevel = n + 1;
        Load(SceneNames.Level(n + 1));
    }

    /// <summary>
    /// Makes no check of its own, so call it after BeginLeave has returned true.
    /// </summary>
    private void Load(string scene) => Exit.Load(scene, 1.5f);
}
