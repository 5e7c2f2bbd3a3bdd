/*
 * Checks how RemoteConfigManager picks the value behind a key, what it logs and how often it
 * signals, with the remote service scripted by ServiceRig. Rig builds the harness, subscribes a
 * counter to the static ActionFetchCompleted event and ticks half a second, in which start-up,
 * fetch and activation run. The tests then read values through the manager's static methods and
 * compare log lines, fetch counts and signals. Scripted values must be passed in through the
 * remote callback, because it runs before the services object is built.
 */
using ZombieSiege.Game.Services;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Tests.Services;

public class RemoteConfigManagerTests
{
    /// <summary>
    /// Static, so that the handlers added by the static Rig method can reach it. They may run on
    /// another thread, which is why it is raised with Interlocked and read with Volatile.
    /// </summary>
    private static int _fired;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the count starts from zero in every
    /// theory row.
    /// </summary>
    public RemoteConfigManagerTests() { _fired = 0; }

    private static ServiceRig Rig(FetchOutcome outcome = FetchOutcome.Success, bool online = true, Action<ScriptedRemoteConfig>? remote = null)
    {
        var rig = new ServiceRig(outcome: outcome, online: online, remote: remote);
        // Subscribing comes after construction and before the tick: the fetch completes during the
        // tick, and a later handler would miss its signals.
        RemoteConfigManager.ActionFetchCompleted += _ => Interlocked.Increment(ref _fired);
        rig.H.Tick(0.5f);
        return rig;
    }

    /// <summary>
    /// An expected empty text covers both a default that is itself empty and a key without a
    /// default, such as SomeApp.
    /// </summary>
    [Theory]
    [InlineData("bannerOurApp", "false")]
    [InlineData("iconOurApp", "false")]
    [InlineData("bannerFaceBook", "false")]
    [InlineData("bannerGoogle", "true")]
    [InlineData("interstitialOurApp", "false")]
    [InlineData("showInterstitial", "true")]
    [InlineData("adRotationPolicy", "false")]
    [InlineData("adRotationPolicyReward", "false")]
    [InlineData("interstitialFaceBook", "true")]
    [InlineData("interstitialGoogle", "true")]
    [InlineData("interstitialonPause", "true")]
    [InlineData("interstitialOnLevelResult", "true")]
    [InlineData("directNxtLevel", "true")]
    [InlineData("rewardDialog", "false")]
    [InlineData("exitflaginterstitial", "false")]
    [InlineData("interstitiaUnity", "true")]
    [InlineData("rewardFaceBook", "true")]
    [InlineData("rewardGoogle", "true")]
    [InlineData("rewardUnity", "true")]
    [InlineData("priorApp", "")]
    [InlineData("priorBannerApp", "")]
    [InlineData("priorBottomBannerApp", "")]
    [InlineData("priorIconApp", "")]
    [InlineData("priorThumbIconApp", "")]
    [InlineData("showInterstitialOnLaunch", "false")]
    [InlineData("showInterstitialOnLaunchFB", "false")]
    [InlineData("interstitialOnLevelSelection", "true")]
    [InlineData("ratingFrequency", "1")]
    [InlineData("ratingCloseBtn", "true")]
    [InlineData("enableCustomRating", "false")]
    [InlineData("bannerRecGoogle", "false")]
    [InlineData("disableRating", "false")]
    [InlineData("enableDailyRewardSpin", "false")]
    [InlineData("skipIntro", "false")]
    [InlineData("nointernetExit", "true")]
    [InlineData("currentAppVersion", "1.0.0")]
    [InlineData("splashinterstitialdelay", "8")]
    [InlineData("interstitialingame", "")]
    [InlineData("interstitial_ad_frequency", "")]
    [InlineData("bottomBannerOurApp", "")]
    [InlineData("thumbnailOurApp", "")]
    [InlineData("SomeApp", "")]
    public void Without_remote_values_every_key_reads_its_default(string key, string expected)
    {
        // Offline no fetch is made, so nothing can override the defaults.
        Rig(online: false);
        Assert.Equal(expected, RemoteConfigManager.GetRemoteValue(key));
    }

    [Fact]
    public void Defaults_are_registered_in_table_order_with_two_integers()
    {
        var rig = Rig();
        Assert.Equal(37, rig.Remote.DefaultOrder.Count);
        Assert.Equal("bannerOurApp", rig.Remote.DefaultOrder[0]);
        Assert.Equal("splashinterstitialdelay", rig.Remote.DefaultOrder[^1]);
        // The type needs its own check, because the scripted service turns defaults into text: the
        // integer 1 and the string "1" would both read back as "1".
        Assert.IsType<int>(RemoteConfigManager.DefaultTable.Single(kv => kv.Key == "ratingFrequency").Value);
        Assert.IsType<int>(RemoteConfigManager.DefaultTable.Single(kv => kv.Key == "splashinterstitialdelay").Value);
        Assert.Contains("RemoteConfig configured and ready!", rig.H.Log.Lines);
    }

    /// <summary>
    /// The comparison is exact in case and whitespace, so a remote "True" or "1" counts as off.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData(" true", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_true_is_on(string value, bool on)
    {
        Rig(remote: r => r.Remote["rewardDialog"] = value);
        Assert.Equal(on, RemoteConfigManager.IsRemoteValueTrue("rewardDialog"));
    }

    /// <summary>
    /// The first text follows how the fetch task ended, the second follows the status in Info.
    /// Pending shows the difference: its task completes, so success is logged, yet Info still
    /// reports a pending fetch. That case and the offline start signal once, the other outcomes
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.Success, true, 2, "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 12/23/2026 12:00:00).")]
    [InlineData(FetchOutcome.Error, true, 2, "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData(FetchOutcome.Throttled, true, 2, "Fetch encountered an error.", "Fetch throttled until 12/23/2026 13:00:00")]
    [InlineData(FetchOutcome.Cancelled, true, 2, "Fetch canceled.", "Fetch failed for unknown reason")]
    [InlineData(FetchOutcome.Pending, true, 1, "Fetch completed successfully!", "Latest Fetch call still pending.")]
    [InlineData(FetchOutcome.Success, false, 1, "ISFDASFsa", null)]
    public void Each_fetch_outcome_signals_and_logs(FetchOutcome outcome, bool online, int signals, string first, string? second)
    {
        var rig = Rig(outcome, online);
        Assert.Equal(signals, Volatile.Read(ref _fired));
        Assert.Contains(first, rig.H.Log.Lines);
        if (second != null) Assert.Contains(second, rig.H.Log.Lines);
        // Offline the manager must still signal, but without calling the service at all.
        Assert.Equal(online ? 1 : 0, rig.Remote.Fetches);
        Assert.Equal(online, rig.H.Log.Contains("ADSFas"));
    }

    /// <summary>
    /// The default of bannerGoogle is "true", so reading false proves that the fetched value was
    /// activated. In the second rig the same remote value exists but the fetch fails, activation is
    /// not reached and the default stays in force.
    /// </summary>
    [Fact]
    public void Fetched_values_take_effect_at_activation_and_a_failed_fetch_keeps_the_values_in_force()
    {
        var ok = Rig(remote: r => r.Remote["bannerGoogle"] = "false");
        Assert.False(RemoteConfigManager.IsRemoteValueTrue("bannerGoogle"));

        Rig(FetchOutcome.Error, remote: r => r.Remote["bannerGoogle"] = "false");
        Assert.True(RemoteConfigManager.IsRemoteValueTrue("bannerGoogle"));
    }

    [Fact]
    public void Development_fetches_skip_the_cache_and_release_keeps_it_for_12_hours()
    {
        var rig = Rig();
        // The fetch at start-up ran with isDevelopment on, which passes a zero cache time.
        Assert.Equal(TimeSpan.Zero, rig.Remote.LastExpiration);
        RemoteConfigManager.instance!.isDevelopment = false;
        // Waiting on the task makes sure the second fetch has recorded its expiration before it is
        // compared.
        RemoteConfigManager.instance.FetchData().Wait();
        Assert.Equal(TimeSpan.FromHours(12), rig.Remote.LastExpiration);
    }

    /// <summary>
    /// This differs from being offline: bannerGoogle has the default "true", yet it reads empty
    /// here.
    /// </summary>
    [Fact]
    public void Unavailable_dependencies_signal_once_log_an_error_and_every_key_reads_empty()
    {
        var rig = Rig(remote: r => r.Dependency = DependencyStatus.UnavailableMissing);
        Assert.Equal(1, Volatile.Read(ref _fired));
        Assert.Contains(rig.H.Log.Lines, l => l.Contains("UnavailableMissing"));
        Assert.Equal("", RemoteConfigManager.GetRemoteValue("bannerGoogle"));
        Assert.Equal(0, rig.Remote.Fetches);
    }

    [Fact]
    public void A_read_logs_its_key()
    {
        var rig = Rig();
        RemoteConfigManager.GetRemoteValue("skipIntro");
        // The read is the last action before the check, so its key has to be the newest log line.
        Assert.Equal("skipIntro", rig.H.Log.Lines[^1]);
    }

    [Fact]
    public void The_fetch_continuation_runs_off_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // The value -1 marks a handler that has not run, so a missing signal fails the first
        // assertion and cannot pass as a different thread.
        int handlerThread = -1;
        var rig = new ServiceRig();
        // A successful fetch signals twice and each signal overwrites the id, so the thread of the
        // last one is compared.
        RemoteConfigManager.ActionFetchCompleted += _ => handlerThread = Environment.CurrentManagedThreadId;
        rig.H.Tick(0.5f);
        Assert.NotEqual(-1, handlerThread);
        Assert.NotEqual(mainThread, handlerThread);
    }

    [Fact]
    public void Skipped_remote_values_are_named_in_one_warning()
    {
        var rig = Rig(remote: r => r.SkippedKeys = new[] { "ratingFrequency", "skipIntro" });
        // Both keys must stand in the same line; one warning per key would match nothing.
        Assert.Single(rig.H.Log.Lines, l => l.Contains("ratingFrequency") && l.Contains("skipIntro"));
    }

    [Fact]
    public void A_failed_fetch_logs_its_cause_beside_the_usual_lines()
    {
        var rig = Rig(FetchOutcome.Error);
        Assert.Contains("Fetch encountered an error.", rig.H.Log.Lines);
        Assert.Contains("Fetch failed for unknown reason", rig.H.Log.Lines);
        // The cause comes from the message of the exception in the faulted task, which Info does
        // not carry.
        Assert.Contains(rig.H.Log.Lines, l => l.StartsWith("Fetch failure cause: ") && l.Contains("scripted failure"));
    }

    [Fact]
    public void An_offline_start_reads_the_defaults_not_the_values_an_earlier_run_left()
    {
        // Force puts "2" among the active values before start-up, as an earlier run would. Offline
        // the manager must pass over it and give the default, 8.
        var rig = Rig(online: false, remote: r => r.Force(Constants.LOGO_TIME_FREQUENCY, "2"));
        Assert.Equal("8", RemoteConfigManager.GetRemoteValue(Constants.LOGO_TIME_FREQUENCY));
        Assert.Equal(0, rig.Remote.Fetches);
        // Online the forced value is also in Remote, so activation copies it and "2" wins over the
        // default.
        var online = Rig(remote: r => r.Force(Constants.LOGO_TIME_FREQUENCY, "2"));
        Assert.Equal("2", RemoteConfigManager.GetRemoteValue(Constants.LOGO_TIME_FREQUENCY));
    }
}
