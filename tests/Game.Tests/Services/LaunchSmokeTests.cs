/*
 * Loads the launch scene with the harness defaults and checks that it reaches the start scene with
 * the ads and remote config singletons in place.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Services;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Services;

public class LaunchSmokeTests
{
    [Fact]
    public void First_scene_reaches_the_start_scene()
    {
        var h = new Harness().Load(SceneNames.Launch);
        h.UntilScene(SceneNames.StartScene, 30);
        Assert.NotNull(AdsManager.instance);
        Assert.NotNull(RemoteConfigManager.instance);
    }
}
