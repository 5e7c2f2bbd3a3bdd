using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Kit;

public class PlayerFinderTests
{
    private sealed class Finder(SceneObject? player) : IPlayerFinder
    {
        public SceneObject? FindPlayer(ZombieSiege.Platform.Engine engine) => player;
    }

    [Theory]
    [InlineData("none", "Tagged")]      // no finder: the object tagged "Player"
    [InlineData("finds", "Followed")]   // the engine's finder decides
    [InlineData("empty", "Tagged")]     // a finder that finds nobody falls back to the tag
    public void Npcs_find_the_player_through_the_engines_finder_else_by_tag(string finder, string expected)
    {
        var e = new ZombieSiege.Platform.Engine();
        e.Scenes.Register("s", _ => { });
        e.StartScene("s");
        var tagged = e.Create("Tagged");
        tagged.Tag = "Player";
        var followed = e.Create("Followed");
        if (finder != "none") e.Services.Set<IPlayerFinder>(new Finder(finder == "finds" ? followed : null));
        Assert.Equal(expected, NpcPlayerLookup.FindPlayerObject(e)!.Name);
    }
}
