/*
 * Builds a small level scene in code for the result page tests, so that they can set the level,
 * mode, goal, rewards and remote values without loading a full level. The constructor boots the
 * services, sets the selected level and mode, and then creates the HUD labels, wave object, timer,
 * manager and pages inside the scene callback. After that a test either calls Win, which goes
 * through the manager's own delays, or OpenAt, which opens the page directly with a chosen time.
 * The remaining members read the outcome from the store, the analytics and the labels.
 */
using System.Numerics;
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;
using Timer = ZombieSiege.Game.Play.Timer;
using ZombieSiege.Game.Services;

namespace ZombieSiege.Game.Tests.Results;

/// <summary>
/// A level scene with the persistent services, a level controller, its clock and the result pages.
/// Interstitials of the result and pause pages are off unless the test turns them on.
/// </summary>
internal sealed class ResultFixture
{
    public readonly Harness H;
    /// <summary>
    /// These fields are filled inside the scene callback of the constructor, so they are set by the
    /// time a test holds the fixture.
    /// </summary>
    public GameManager Manager = null!;
    public Timer Timer = null!;
    public BuiltResultPages Pages = null!;
    public UiText Kills = null!;
    public SceneObject Wave = null!;

    public completePage Complete => Pages.Complete;
    public AdsManager Ads => AdsManager.instance!;

    public ResultFixture(int level = 4, bool survival = false, Dictionary<string, string>? remote = null,
        ProgressStore? store = null, bool online = true, int goal = 10, int[]? scores = null, string? sceneName = null, float dt = 0.05f)
    {
        var values = new Dictionary<string, string>
        {
            [Constants.INTERSTITIAL_ON_LEVEL_RESULT] = "false",
            [Constants.INTERSTITIAL_ON_PAUSE] = "false",
        };
        // Values from the test are applied last and so override the two defaults above.
        if (remote != null) foreach (var kv in remote) values[kv.Key] = kv.Value;
        H = Front.Boot(values, online, dt, store);
        // The selected level is static and would carry over from an earlier test, so it is set for
        // every fixture, before the scene is built.
        LevelSelection.selectedLevel = level;
        if (survival) H.Store.SetInt(StoreKeys.SurvivalMode, 1);
        // The scene number is clamped but the selected level is not: level 30 plays in the scene
        // of level 25 while selectedLevel stays 30.
        H.Scene(sceneName ?? (survival ? SceneNames.Survival : SceneNames.Level(Math.Clamp(level, 1, 25))), s =>
        {
            var e = s.Engine;
            var hud = UiKit.Canvas(e, "HUD");
            Kills = UiKit.Label(hud, "DeadCount", "0", Vector2.Zero, new Vector2(100, 40));
            var goalText = UiKit.Label(hud, "EnemyCount", "", Vector2.Zero, new Vector2(100, 40));
            Wave = e.Create("Wavemanager1", active: false);
            Wave.Tag = "Wave";
            Timer = e.Create("Timer").Add(new Timer());
            Manager = e.Create("GameManager").Add(new GameManager
            {
                Level_EnemyCount = goal, EnemyCountTxt = goalText, DeadCountTxt = Kills, Wavemanager1 = Wave,
            });
            Pages = ResultPages.Attach(e, Manager, Timer, survival: survival, baseRewards: scores);
            // With no count-up time, tests can read the final figures one frame after the page
            // opens.
            Pages.Complete.CountUpSeconds = 0f;
        });
        H.Frame();
    }

    /// <summary>The goal is reached: the pre-result page 2 s later, the result page 6 s after that.</summary>
    public ResultFixture Win()
    {
        // The kill count is made to match the goal before the manager is told to finish.
        ShooterKit.KillCounter = Manager.Level_EnemyCount;
        Manager.Call_CompletePage();
        // The 10 s limit leaves room for the 2 s and 6 s delays together.
        H.Until(() => Complete.Owner.ActiveInHierarchy, 10f, "result page").Frame();
        return this;
    }

    /// <summary>Opens the result page at once, the clock stopped at <paramref name="seconds"/>.</summary>
    public ResultFixture OpenAt(float seconds)
    {
        Timer.runningTimer = seconds;
        (Timer.Minits, Timer.Seconds) = Timer.Texts(seconds);
        // The clock is stopped before the page opens; otherwise the following frame could move the
        // time the test asked for.
        Timer.canCount = false;
        Complete.Owner.SetActive(true);
        H.Frame();
        return this;
    }

    public int Cash => H.Store.GetInt(StoreKeys.TotalCash);
    public int Clicks => Front.Clicks(H);
    public int Events(string name) => Front.Events(H, name);
    public IScriptedAds AdsScript => (IScriptedAds)GameServices.AdNetwork(H.Engine);
    /// <summary>
    /// A missing object, a missing UiText and a null text end in the same exception, which names
    /// the path instead of failing later on a null.
    /// </summary>
    public string Text(string path) => H.Find(path)?.Get<UiText>()?.Text ?? throw new InvalidOperationException("no label " + path);
}
