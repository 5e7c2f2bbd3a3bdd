/*
 * Loads four front-end screens in turn, runs each for three seconds, and fails if the active scene
 * has changed or a log line mentions a failure or an exception.
 */
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class FrontendSceneTests
{
    [Theory]
    [InlineData("StartScene")]
    [InlineData("intro")]
    [InlineData("Menu")]
    [InlineData("GunSelection")]
    public void Each_screen_builds_and_runs_without_errors(string scene)
    {
        var h = new Harness(dt: 0.05f).Load(scene);
        h.Tick(3f);
        Assert.Equal(scene, h.Engine.ActiveScene.Name);
        Assert.DoesNotContain(h.Log.Lines, l => l.Contains("failed") || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }
}
