using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>
/// The free-spin timer: one free spin every 24 hours, the time of the next one stored as text;
/// a countdown and a video button while waiting; opens the spin page once per run when a free
/// spin is waiting. "Now" is the engine's wall clock.
/// </summary>
public partial class TimerCount : Component, ISpinWheelRewards
{
    public static TimerCount? insti;

    public UiText? timertextz;
    public SceneObject? WatchVidBtn;
    public SceneObject? SpinBtn;
    public SceneObject? SpinBtn2;
    public SceneObject? mainobj;

    private string? _parsedText;
    private DateTime _parsed;
    private long _shownSeconds = -1;
    private string _shownLanguage = "";

    public override void OnEnabled()
    {
        ScreenAds.HideBanner();
        CallLater(nameof(checking_availability), 1.2f, checking_availability);
    }

    public override void OnDisabled() => ScreenAds.ShowBanner();

    public override void OnFirstRun()
    {
        insti = this;
        AdHooks.SpinTimer = this;
    }

    /// <summary>When the next free spin comes; missing or unreadable text counts as <paramref name="now"/>.</summary>
    public DateTime NextFreeSpin(DateTime now)
    {
        if (!Engine.Store.HasString(StoreKeys.SpinTimer)) return now;
        var text = Engine.Store.GetString(StoreKeys.SpinTimer, "");
        // Parse only when the stored text changed: the countdown runs every frame.
        if (!ReferenceEquals(text, _parsedText))
        {
            _parsedText = text;
            if (!SpinTime.TryRead(text, out _parsed)) _parsed = DateTime.MinValue;
        }
        return _parsed == DateTime.MinValue ? now : SpinTime.Due(_parsed, now);
    }

    /// <summary>A free spin is due (at the stored second or after it).</summary>
    public bool FreeSpinAvailable
    {
        get
        {
            // One reading of the clock: a second one could already be later than "now".
            var now = Engine.Wall.Now;
            return NextFreeSpin(now) <= now;
        }
    }

    public void TimeBegun()
    {
        Engine.Store.SetString(StoreKeys.SpinTimer, SpinTime.Format(Engine.Wall.Now + SpinTime.Period));
        timertextz?.Owner.SetActive(true);
        WatchVidBtn?.SetActive(true);
        SpinBtn?.SetActive(false);
    }

    public void TimeBegun2()
    {
        timertextz?.Owner.SetActive(true);
        WatchVidBtn?.SetActive(true);
        SpinBtn2?.SetActive(false);
    }

    public void WatchVid_Reward()
    {
        WatchVidBtn?.SetActive(false);
        SpinBtn2?.SetActive(true);
        var wheel = PrizeWheel.Instance as SpinWheel;
        if (wheel != null) wheel.StartSpinning2();
        else Engine.Log.Warn("No spin wheel to spin for the video reward");
    }

    public void disableSpin() => mainobj?.SetActive(false);

    public void checking_availability()
    {
        if (!FrontServices.RemoteOn(Engine, "enableDailyRewardSpin"))
        {
            Owner.SetActive(false);
            return;
        }
        if (FreeSpinAvailable && !FrontServices.DailyRewardShowed)
        {
            mainobj?.SetActive(true);
            FrontServices.DailyRewardShowed = true;
        }
    }

    public override void OnFrame()
    {
        var now = Engine.Wall.Now;
        var next = NextFreeSpin(now);
        if (next <= now)
        {
            WatchVidBtn?.SetActive(false);
            timertextz?.Owner.SetActive(false);
            SpinBtn?.SetActive(true);
            return;
        }
        timertextz?.Owner.SetActive(true);
        WatchVidBtn?.SetActive(true);
        SpinBtn?.SetActive(false);
        if (timertextz == null) return;
        var remaining = next - now;
        long whole = (long)Math.Floor(remaining.TotalSeconds);
        var loc = Engine.Services.Get<Localization>();
        string language = loc?.CurrentLanguage ?? "";
        // The text changes once a second (or with the language), not every frame.
        if (whole == _shownSeconds && ReferenceEquals(language, _shownLanguage)) return;
        _shownSeconds = whole;
        _shownLanguage = language;
        timertextz.SetTermAndValue("Free Spin In", SpinTime.Countdown(remaining));
    }
}
