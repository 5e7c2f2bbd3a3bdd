/*
 * Pins down when the launch scene hands over to the start scene. The cases set up by ServiceRig
 * vary three things: whether an interstitial loads, whether the remote fetch ends, and what delay
 * the remote config gives. With an outcome known, the choice falls at 5 s: go on at once if an ad
 * is loaded, otherwise wait for the delay, 8 s by default. Without an outcome the scene opens at
 * 10 s. The other tests cover the log lines, the splash images and what survives the scene change.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;

namespace ZombieSiege.Game.Tests.Services;

public class LaunchGateTests
{
    /// <summary>
    /// Runs until the start scene is up and returns the harness time. The limit of 20 lies well
    /// above the latest expected opening, 13 s.
    /// </summary>
    private static float OpenTime(ServiceRig rig)
    {
        rig.H.UntilScene(SceneNames.StartScene, 20);
        return rig.H.Time;
    }

    /// <summary>
    /// Without a loaded ad the expected time is 5 s plus the delay: 5 + 8 = 13 by default, 5 + 3 =
    /// 8 for "3" and 5 + 0 = 5 for "0". Text that is not a whole number, such as "2.5", falls back
    /// to 8.
    /// </summary>
    [Theory]
    [InlineData("fetched, interstitial loaded", 1f, true, null, 5f)]
    [InlineData("fetched, no interstitial, default delay", 0f, true, null, 13f)]
    [InlineData("fetched, no interstitial, remote delay 3", 0f, true, "3", 8f)]
    [InlineData("fetched, no interstitial, remote delay 0", 0f, true, "0", 5f)]
    [InlineData("offline: outcome at once, nothing can load", 1f, false, null, 13f)]
    [InlineData("delay not a whole number", 0f, true, "2.5", 13f)]
    [InlineData("delay not a number", 0f, true, "soon", 13f)]
    public void Start_scene_opens_at_the_time_the_situation_at_5_seconds_gives(string situation, float fill, bool online, string? delay, float expected)
    {
        var rig = new ServiceRig(fill: fill, online: online, launchScene: true,
            remote: r => { if (delay != null) r.Remote["splashinterstitialdelay"] = delay; });
        float t = OpenTime(rig);
        // The scene must not open early; the 0.2 s above the expected time allows for whole frames
        // and the load.
        Assert.True(t >= expected && t < expected + 0.2f, $"{situation}: opened at {t}");
    }

    [Fact]
    public void Without_a_fetch_outcome_the_start_scene_opens_at_10_seconds_even_if_it_comes_at_6()
    {
        // Declared before it is built because the fetch callback below captures it. The callback
        // must not run until the constructor has returned, or rig would still be null.
        ServiceRig? rig = null;
        // A fetch that never ends must not hold the frames.
        rig = new ServiceRig(fill: 0f, outcome: FetchOutcome.Never, launchScene: true,
            remote: r => r.OnFetch = () => Platform.MainThreadQueue.Of(rig!.E).HoldWhileWorking = false);
        rig.H.Tick(6f);
        // The held fetch ends at 6 s, after the 5 s check. The opening must stay at 10 s, and the
        // missing log line shows that no extra delay was started.
        rig.Remote.Held!.SetResult();
        float t = OpenTime(rig);
        Assert.InRange(t, 10f, 10.2f);
        Assert.DoesNotContain(rig.H.Log.Lines, l => l.StartsWith("LOADING MORE"));
    }

    [Fact]
    public void Log_lines_tell_the_wait()
    {
        var waited = new ServiceRig(fill: 0f, launchScene: true);
        OpenTime(waited);
        Assert.Contains("LOADING MORE 8 SEC", waited.H.Log.Lines);

        var bad = new ServiceRig(fill: 0f, launchScene: true, remote: r => r.Remote["splashinterstitialdelay"] = "2.5");
        OpenTime(bad);
        Assert.Contains("LOADING MORE 8 SEC", bad.H.Log.Lines);
        // A bad delay is not dropped silently: one log line must hold both the key and the
        // rejected value.
        Assert.Contains(bad.H.Log.Lines, l => l.Contains("splashinterstitialdelay") && l.Contains("2.5"));

        var ready = new ServiceRig(launchScene: true);
        OpenTime(ready);
        Assert.DoesNotContain(ready.H.Log.Lines, l => l.StartsWith("LOADING MORE"));
    }

    [Fact]
    public void Splash_gives_way_to_the_logo_at_3_seconds_and_the_services_stay_after_the_load()
    {
        var rig = new ServiceRig(launchScene: true);
        // 2.9 s and then 3.1 s lie on either side of the switch at 3 s.
        rig.H.Tick(2.9f);
        Assert.True(rig.H.IsActive("Canvas/Splash"));
        Assert.False(rig.H.IsActive("Canvas/Logo"));
        rig.H.Tick(0.2f);
        Assert.False(rig.H.IsActive("Canvas/Splash"));
        Assert.True(rig.H.IsActive("Canvas/Logo"));
        OpenTime(rig);
        Assert.True(rig.H.IsActive(ServicesObject.Name));
        Assert.False(RemoteConfigManager.instance!.Owner.IsGone);
        Assert.False(AdsManager.instance!.Owner.IsGone);
    }

    [Fact]
    public void The_gate_detaches_its_handler_with_the_scene()
    {
        var rig = new ServiceRig(launchScene: true);
        // Fetched before the scene change, while the gate can still be found; the test keeps the
        // reference to look at it afterwards.
        var gate = rig.H.Get<InitController>();
        OpenTime(rig);
        RemoteConfigManager.instance!.OnFetch(true);
        Assert.True(gate.isRemoteFetched);
        // Cleared by hand so that only a handler that is still attached could set it again on the
        // next outcome.
        gate.isRemoteFetched = false;
        RemoteConfigManager.instance.OnFetch(true);
        Assert.False(gate.isRemoteFetched);
    }
}
