/*
 * Imitates an ad service without any network: it answers loads after a delay, draws banners and
 * full-screen test ads, and raises the events a game listens for. Loads become entries in _timers;
 * BeforeFrame moves the due ones to _events, runs what is queued there, then ticks the full-screen
 * ad on screen. The nested ad classes share the network's queue, its canvas and the two _shown
 * fields, which admit one full-screen ad at a time. Events from Show, Close or a click are queued,
 * so they reach the game in a later BeforeFrame pass and not inside the call.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Seed is read once, when the network is built; the other settings are read as they are needed.
/// Latency is taken when Load is called, Fill when the answer comes due.
/// </summary>
public sealed record SimulatedAdSettings
{
    /// <summary>Share of loads that get an ad, 0..1.</summary>
    public float Fill { get; init; } = 1f;
    /// <summary>Seconds from a load to its outcome (unscaled: ads load while the game is paused).</summary>
    public float Latency { get; init; } = 1f;
    /// <summary>Interstitials close and rewarded videos complete by themselves after this many seconds; null: never.</summary>
    public float? AutoClose { get; init; }
    /// <summary>Length of a rewarded video: its reward comes when the countdown ends.</summary>
    public float RewardedSeconds { get; init; } = 5f;
    public double RewardAmount { get; init; } = 10;
    public string RewardType { get; init; } = "coins";
    public int Seed { get; init; } = 1;
}

/// <summary>
/// An ad network that needs no network: loads succeed by the fill rate after the latency (and fail
/// when the device is offline), and ads are drawn as clearly marked TEST ADS on a canvas kept across
/// scene loads, above every page. Timers queue the events; the frame system raises them on the main thread.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IScriptedAds, IFrameSystem
{
    /// <summary>Canvas order of the test ads: above every page of the game.</summary>
    public const int CanvasOrder = 10000;
    public const string CloseButtonName = "TestAd_Close";

    private readonly Engine _engine;
    private readonly IReachability _reach;
    private readonly Random _random;
    /// <summary>
    /// Kept in the order added, not by due time: two timers found due in the same frame run in the
    /// order they were started.
    /// </summary>
    private readonly List<(float due, Action action)> _timers = new();
    private readonly List<Action> _dueScratch = new();
    private readonly ConcurrentQueue<Action> _events = new();
    private SceneObject? _layer;
    /// <summary>
    /// At most one of the two _shown fields is set: both Show methods refuse while
    /// IsFullScreenAdShowing is true, and closing the ad clears its field.
    /// </summary>
    private SimInterstitial? _shownInterstitial;
    private SimRewarded? _shownRewarded;

    public SimulatedAdNetwork(Engine engine, SimulatedAdSettings settings, IReachability reachability)
    {
        _engine = engine;
        Settings = settings;
        _reach = reachability;
        // One generator serves the loads of all ads, so a seed repeats the same fills only when
        // the loads are answered in the same order.
        _random = new Random(settings.Seed);
    }

    /// <summary>Makes the network, registers it as the engine's ad network and script hook, and steps it every frame.</summary>
    public static SimulatedAdNetwork Install(Engine engine, SimulatedAdSettings settings, IReachability reachability)
    {
        var n = new SimulatedAdNetwork(engine, settings, reachability);
        engine.Services.Set<IAdNetwork>(n);
        engine.Services.Set<IScriptedAds>(n);
        engine.AddSystem(n);
        return n;
    }

    public SimulatedAdSettings Settings { get; }
    public bool PauseAppOnBackground { get; set; }
    public bool IsFullScreenAdShowing => _shownInterstitial != null || _shownRewarded != null;
    public int BannersCreated { get; private set; }

    private float Now => _engine.Clock.UnscaledTime;

    public void Initialize(Action<IReadOnlyDictionary<string, AdapterStatus>> onComplete)
    {
        var map = new Dictionary<string, AdapterStatus>
        {
            ["SimulatedNetwork"] = new("SimulatedNetwork", true, "Test ads"),
            ["SimulatedMediation"] = new("SimulatedMediation", false, "No mediation on the desktop"),
        };
        // Even a delay of zero goes through a timer, so onComplete runs in a BeforeFrame pass
        // after Initialize has returned.
        After(0f, () => onComplete(map));
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        // Counts banners ever made; destroying one does not lower it.
        BannersCreated++;
        return new SimBanner(this, adUnitId, size, position);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SimInterstitial(this, adUnitId);
    public IRewardedAd CreateRewarded(string adUnitId) => new SimRewarded(this, adUnitId);

    // ---------------- scripted control ----------------

    public bool CloseShownAd()
    {
        if (_shownInterstitial != null) { _shownInterstitial.Close(); return true; }
        if (_shownRewarded != null) { _shownRewarded.Close(); return true; }
        return false;
    }

    public bool CompleteRewardedAd()
    {
        if (_shownRewarded == null) return false;
        // Earn must come first, because it does nothing once Close has cleared _shownRewarded. A
        // video that has already paid is not paid again, only closed.
        _shownRewarded.Earn();
        _shownRewarded.Close();
        return true;
    }

    // ---------------- frame ----------------

    public void BeforeFrame(Engine engine)
    {
        float now = Now;
        // Due actions are set aside before any of them runs, since a handler may start a load and
        // so add to _timers.
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].due > now) continue;
            _dueScratch.Add(_timers[i].action);
            _timers.RemoveAt(i);
            // RemoveAt moves the next timer into slot i, so the index steps back; otherwise that
            // timer would be passed over until the next frame.
            i--;
        }
        for (int i = 0; i < _dueScratch.Count; i++) _events.Enqueue(_dueScratch[i]);
        _dueScratch.Clear();
        // The count is taken once, so events queued by a handler wait for the next frame. With 3
        // queued and the first handler adding 2, this pass runs 3 and leaves 2, and a handler that
        // keeps queuing cannot hold up the frame.
        int n = _events.Count;
        for (int i = 0; i < n && _events.TryDequeue(out var ev); i++)
        {
            // Each event is caught on its own, so a handler that throws is logged and the rest of
            // the queue still runs.
            try { ev(); }
            catch (Exception e) { _engine.Log.Error($"ad event handler failed: {e.Message}"); }
        }
        // Ticking follows the events, so an ad that a handler has just shown is ticked in the same
        // frame. A close by time here queues its Closed event for the next frame.
        _shownInterstitial?.Tick(now);
        _shownRewarded?.Tick(now);
    }

    public void AfterFrame(Engine engine) { }

    /// <summary>
    /// A negative delay counts as zero. _timers has no lock, so call this only on the thread that
    /// runs BeforeFrame.
    /// </summary>
    private void After(float seconds, Action action) => _timers.Add((Now + Math.Max(0f, seconds), action));

    /// <summary>
    /// Answers an ad's load after the latency: a failure or a fill. <paramref name="current"/> runs first and
    /// says whether the answer still counts (a reload or a destroy since makes it stale).
    /// </summary>
    private void AnswerLoad(Func<bool> current, Action<string> failed, Action filled) =>
        After(Settings.Latency, () =>
        {
            // A stale answer stops before LoadFailure, so it raises nothing and uses up no random
            // draw.
            if (!current()) return;
            var failure = LoadFailure();
            if (failure != null) failed(failure);
            else filled();
        });

    /// <summary>
    /// The subscribers are taken at the moment of the raise: one added before the queued event runs
    /// misses it, and one removed meanwhile is still called.
    /// </summary>
    private void Raise(Action? handler)
    {
        if (handler != null) _events.Enqueue(handler);
    }

    private void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler != null) _events.Enqueue(() => handler(arg));
    }

    /// <summary>Decided when the load finishes: the device may have gone offline meanwhile.</summary>
    private string? LoadFailure()
    {
        if (_reach.Reachability == NetworkReachability.NotReachable) return "Network error: no connection";
        // NextDouble is at least 0 and below 1, so a Fill of 1 always fills and 0 never does; at
        // 0.3 a draw of 0.25 fills and 0.75 does not. An offline load has returned above without a
        // draw.
        if (_random.NextDouble() >= Settings.Fill) return "No fill";
        return null;
    }

    // ---------------- drawing ----------------

    private SceneObject Layer()
    {
        // The canvas is made on first use and again if the earlier one is gone, so callers fetch
        // it here each time they build a panel.
        if (_layer != null && !_layer.IsGone) return _layer;
        _layer = _engine.Create("TestAds");
        _layer.Add(new UiBox().Stretch());
        _layer.Add(new UiCanvas { Order = CanvasOrder });
        _engine.KeepAcrossLoads(_layer);
        return _layer;
    }

    private static readonly ColorRgba AdBack = new(250, 246, 220);
    private static readonly ColorRgba AdInk = new(30, 30, 30);
    private static readonly ColorRgba AdMark = new(230, 160, 0);

    private SceneObject BannerPanel(AdSize size, AdPosition position, string caption, Action onClick)
    {
        // Anchors are fractions of the screen: 0 is left or top, 1 is right or bottom. A position
        // not listed lands in the middle.
        var (ax, ay) = position switch
        {
            AdPosition.Top => (0.5f, 0f), AdPosition.Bottom => (0.5f, 1f), AdPosition.TopLeft => (0f, 0f),
            AdPosition.TopRight => (1f, 0f), AdPosition.BottomLeft => (0f, 1f), AdPosition.BottomRight => (1f, 1f),
            _ => (0.5f, 0.5f),
        };
        var panel = UiKit.Panel(Layer(), "TestAd_" + caption.Replace(' ', '_'), AdBack, Vector2.Zero,
            new Vector2(size.Width, size.Height), ax, ay, ImageShape.Rect, active: false);
        panel.Get<UiImage>()!.Outline = 3;
        panel.Get<UiImage>()!.OutlineColor = AdMark;
        panel.Add(new UiButton { ClickSound = false, Navigable = false }).Bind("TestAdClick", onClick);
        // The text scales with the banner within limits: a height of 50 gives 16, while 250 would
        // give 80 and is held at 30. The caption takes 0.7 of that but at least 14, so 14 and 21
        // here.
        float font = Math.Clamp(size.Height * 0.32f, 14, 30);
        UiKit.Label(panel, "Mark", "TEST AD", new Vector2(0, -size.Height * 0.18f), new Vector2(size.Width - 8, font + 4), font, color: AdMark);
        UiKit.Label(panel, "Caption", "", new Vector2(0, size.Height * 0.22f),
            new Vector2(size.Width - 8, font), MathF.Max(14f, font * 0.7f), color: AdInk)
            .SetTerm(caption + " {0}×{1}", size.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), size.Height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return panel;
    }

    /// <summary>
    /// Builds the page inactive and returns the status text for the ad to fill in. The X closes
    /// whichever ad is showing, which is the page's own ad, since a page is active only while its
    /// ad holds a _shown field.
    /// </summary>
    private (SceneObject root, UiText status) FullScreen(string name, string title)
    {
        var root = UiKit.Backdrop(Layer(), name, new ColorRgba(16, 18, 24, 250), active: false);
        UiKit.Label(root, "Mark", "TEST AD", new Vector2(0, -220), new Vector2(900, 120), 96, color: AdMark);
        UiKit.Label(root, "Title", title, new Vector2(0, -100), new Vector2(900, 60), 40);
        var status = UiKit.Label(root, "Status", "", new Vector2(0, 20), new Vector2(900, 60), 34, color: UiTheme.TextDim);
        UiKit.Button(root, CloseButtonName, "X", new Vector2(-30, 30), new Vector2(70, 70), "CloseAd",
            () => CloseShownAd(), ax: 1f, ay: 0f, color: new ColorRgba(60, 60, 66));
        return (root, status);
    }

    // ---------------- ad objects ----------------

    private sealed class SimBanner : IBannerAd
    {
        private readonly SimulatedAdNetwork _net;
        private readonly AdSize _size;
        private readonly AdPosition _position;
        private SceneObject? _panel;
        private int _generation;
        private bool _loaded, _visible, _destroyed;

        public SimBanner(SimulatedAdNetwork net, string unit, AdSize size, AdPosition position)
        {
            _net = net; _size = size; _position = position; UnitId = unit;
        }

        public string UnitId { get; }
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            // Only the newest load counts. With a latency of 1 s, a load at 0 s and a reload at
            // 0.5 s, the answer at 1 s finds 1 against 2 and is dropped; the one at 1.5 s is used.
            int gen = ++_generation;
            _net.AnswerLoad(() => !_destroyed && gen == _generation, f => FailedToLoad?.Invoke(f), () =>
            {
                // No later load clears this flag, so a reload that fails leaves the banner already
                // filled on screen.
                _loaded = true;
                Refresh();
                Loaded?.Invoke();
            });
        }

        /// <summary>
        /// Before the fill this only records the wish; the panel appears when the load's answer
        /// calls Refresh.
        /// </summary>
        public void Show() { _visible = true; Refresh(); }
        public void Hide() { _visible = false; Refresh(); }

        public void Destroy()
        {
            // Final: later loads return at once, pending answers are dropped and Refresh can no
            // longer build a panel.
            _destroyed = true;
            _panel?.Destroy();
            _panel = null;
        }

        private void Refresh()
        {
            if (_destroyed) return;
            bool on = _visible && _loaded;
            // The panel is built when first needed and rebuilt if it is gone. A height of 250 is
            // captioned "Rectangle", one of 50 "Banner".
            if (on && (_panel == null || _panel.IsGone))
                _panel = _net.BannerPanel(_size, _position, _size.Height >= 200 ? "Rectangle" : "Banner", Click);
            _panel?.SetActive(on);
        }

        private void Click()
        {
            // A click opens no page, so the whole visit is reported at once; the queue keeps the
            // three events in this order.
            _net.Raise(Opened);
            _net.Raise(LeftApplication);
            _net.Raise(Closed);
        }
    }

    private sealed class SimInterstitial : IInterstitialAd
    {
        private readonly SimulatedAdNetwork _net;
        private (SceneObject root, UiText status)? _ui;
        private int _generation;
        private bool _loaded, _used, _destroyed;
        /// <summary>
        /// Infinity means no automatic close, as no clock time reaches it.
        /// </summary>
        private float _closeAt = float.PositiveInfinity;

        public SimInterstitial(SimulatedAdNetwork net, string unit) { _net = net; UnitId = unit; }

        public string UnitId { get; }
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action<string>? Opened;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            int gen = ++_generation;
            _net.AnswerLoad(() => !_destroyed && gen == _generation, f => FailedToLoad?.Invoke(f), () =>
            {
                _loaded = true;
                Loaded?.Invoke();
            });
        }

        public bool IsLoaded() => _loaded && !_used && !_destroyed;

        public void Show()
        {
            // Refused without any event, unlike a rewarded video, which raises FailedToShow.
            if (!IsLoaded() || _net.IsFullScreenAdShowing) return;
            // This is not reset, so an interstitial shows once and the next showing needs a new
            // object.
            _used = true;
            _net._shownInterstitial = this;
            if (_ui == null)
            {
                _ui = _net.FullScreen("TestAd_Interstitial", "Interstitial");
                _ui.Value.root.Add(new UiButton { ClickSound = false }).Bind("TestAdClick", () => _net.Raise(LeftApplication));
            }
            _ui.Value.status.SetTerm("Close with the X");
            _ui.Value.root.SetActive(true);
            // Shown at 12 s with an AutoClose of 3, it closes in the first tick at 15 s or later.
            _closeAt = _net.Settings.AutoClose is float s ? _net.Now + s : float.PositiveInfinity;
            _net.Raise(Opened, "AdOpened: interstitial " + UnitId);
        }

        public void Tick(float now)
        {
            if (now >= _closeAt) Close();
        }

        public void Close()
        {
            // Clearing the field below makes a second Close stop here, so the X, a script and the
            // timer together raise Closed once.
            if (_net._shownInterstitial != this) return;
            _net._shownInterstitial = null;
            _closeAt = float.PositiveInfinity;
            _ui?.root.SetActive(false);
            _net.Raise(Closed);
        }

        public void Destroy()
        {
            _destroyed = true;
            // An ad destroyed on screen must give up its field, or IsFullScreenAdShowing would
            // stay true and block other ads. No Closed event is raised on this path.
            if (_net._shownInterstitial == this) { _net._shownInterstitial = null; _ui?.root.SetActive(false); }
            _ui?.root.Destroy();
            _ui = null;
        }
    }

    private sealed class SimRewarded : IRewardedAd
    {
        private readonly SimulatedAdNetwork _net;
        private (SceneObject root, UiText status)? _ui;
        private bool _loading, _loaded, _used, _earned;
        private float _rewardAt, _completeAt;
        private int _shownSeconds = -1;

        public SimRewarded(SimulatedAdNetwork net, string unit) { _net = net; UnitId = unit; }

        public string UnitId { get; }
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opening;
        public event Action<string>? FailedToShow;
        public event Action<AdReward>? UserEarnedReward;
        public event Action? Closed;

        public void Load(AdRequest request)
        {
            // A load under way or already filled makes further loads do nothing. _loaded stays set
            // after the showing, so another video needs a new object.
            if (_loading || _loaded) return;
            _loading = true;
            // The check also clears _loading. It runs before the outcome is raised, so a
            // FailedToLoad handler can call Load again straight away.
            _net.AnswerLoad(() => { _loading = false; return true; }, f => FailedToLoad?.Invoke(f), () =>
            {
                _loaded = true;
                Loaded?.Invoke();
            });
        }

        public bool IsLoaded() => _loaded && !_used;

        public void Show()
        {
            if (!IsLoaded()) { _net.Raise(FailedToShow, "Ad is not ready"); return; }
            if (_net.IsFullScreenAdShowing) { _net.Raise(FailedToShow, "Another ad is showing"); return; }
            _used = true;
            _net._shownRewarded = this;
            _ui ??= _net.FullScreen("TestAd_Rewarded", "Rewarded video");
            _ui.Value.root.SetActive(true);
            float now = _net.Now;
            _rewardAt = now + _net.Settings.RewardedSeconds;
            // Runs from the showing, apart from the countdown: with an AutoClose of 2 and a
            // RewardedSeconds of 5, Tick pays and closes at 2 s.
            _completeAt = _net.Settings.AutoClose is float s ? now + s : float.PositiveInfinity;
            // No countdown value equals -1, so the Tick below writes the text at once rather than
            // a frame later.
            _shownSeconds = -1;
            Tick(now);
            _net.Raise(Opening);
        }

        public void Tick(float now)
        {
            if (_net._shownRewarded != this) return;
            if (!_earned && now >= _rewardAt) Earn();
            if (!_earned)
            {
                // Rounded up, so 4.2 s left reads 5 and the text does not reach 0 before the
                // reward. It is set only when the whole number changes.
                int left = (int)MathF.Ceiling(_rewardAt - now);
                if (left != _shownSeconds)
                {
                    _shownSeconds = left;
                    _ui!.Value.status.SetTerm("Reward in {0} s", left.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            if (now >= _completeAt)
            {
                Earn();
                Close();
            }
        }

        public void Earn()
        {
            // Pays once and only while on screen; that also guarantees _ui is set for the line
            // below.
            if (_earned || _net._shownRewarded != this) return;
            _earned = true;
            _ui!.Value.status.SetTerm("Reward earned: {0} {1}. Close with the X",
                _net.Settings.RewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), _net.Settings.RewardType);
            _net.Raise(UserEarnedReward, new AdReward(_net.Settings.RewardAmount, _net.Settings.RewardType));
        }

        public void Close()
        {
            // Closing pays nothing by itself, so a video closed before its countdown ends raises
            // only Closed. The page is destroyed, not hidden, because this object cannot show
            // again.
            if (_net._shownRewarded != this) return;
            _net._shownRewarded = null;
            _ui?.root.Destroy();
            _ui = null;
            _net.Raise(Closed);
        }
    }
}
