/*
 * Reads the game's own sources and fails when the folder layout or the direction of use between
 * namespaces is broken. GameDir finds the source folder from the test build, and the shared scan
 * supplies the namespace of each file and the uses between them. Two tests hold the real code to
 * the rules: one namespace to a top folder, and no cycles. The others feed small made-up sources
 * to the same Read and Cycles, to show that the scan sees real uses, ignores lookalikes and points
 * at the right line.
 */
using static ZombieSiege.Game.Tests.Architecture.NamespaceScan;

namespace ZombieSiege.Game.Tests.Architecture;

/// <summary>
/// The game's folders as the compiler sees them: each top folder of src/Game is one namespace, and
/// the namespaces use each other one way only, so a lower one never reaches back up.
/// </summary>
public class NamespaceGraphTests
{
    /// <summary>
    /// Lazy, so the sources are read once, on first use, and shared by the tests that need them.
    /// </summary>
    private static readonly Lazy<Scan> Game = new(() => Read(Files(GameDir())));

    /// <summary>
    /// Climbs from the test build's folder until a parent holds the solution file. The tests
    /// therefore have to run from a build inside the source tree; anywhere else they throw.
    /// </summary>
    private static string GameDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "ZombieSiege.slnx"))) return Path.Combine(d.FullName, "src", "Game");
        throw new DirectoryNotFoundException("the sources are not above the test build");
    }

    /// <summary>
    /// "sound/Music.cs" gives "sound", and a file directly in the game folder gives an empty
    /// string, which stands for the root from here on.
    /// </summary>
    private static string TopFolder(string path) => path.Contains('/') ? path[..path.IndexOf('/')] : "";

    [Fact]
    public void Each_top_folder_is_one_namespace_of_its_own()
    {
        var scan = Game.Value;
        Assert.Empty(scan.Problems);
        var byFolder = scan.NamespaceOf.GroupBy(p => TopFolder(p.Key)).ToDictionary(g => g.Key, g => g.Select(p => p.Value).Distinct().ToList());
        foreach (var (folder, names) in byFolder)
            Assert.True(names.Count == 1, $"{(folder == "" ? "the root" : folder + "/")} holds {string.Join(", ", names)}");
        Assert.Equal(Root, byFolder[""][0]);
        // The same rule from the other side: two folders that share one namespace would pass the
        // loop above, so folders are grouped by namespace and any group larger than one is
        // reported.
        var owners = byFolder.GroupBy(f => f.Value[0]).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(f => f.Key)));
        Assert.Empty(owners);
        // Two known folders must be present, so a scan of the wrong directory cannot pass for want
        // of files.
        Assert.Contains("core", byFolder.Keys);
        Assert.Contains("scenes", byFolder.Keys);
    }

    [Fact]
    public void No_namespace_reaches_back_to_one_that_uses_it()
    {
        var cycles = Cycles(Game.Value.Uses);
        // The message gives one line for each pair of namespaces in a cycle, with the first place
        // that makes the use and a count of the rest, so a long list of files stays readable.
        Assert.True(cycles.Count == 0, "cycles between the game's namespaces:\n" + string.Join("\n\n", cycles.Select(c =>
            string.Join("\n", c.GroupBy(u => (u.From, u.To)).OrderBy(g => g.Key).Select(g =>
                $"  {Short(g.Key.From)} -> {Short(g.Key.To)}  ({g.First().Path}:{g.First().Line}{(g.Count() > 1 ? $" and {g.Count() - 1} more files" : "")})")))));
    }

    /// <summary>
    /// Cuts the root name and the dot after it, so "ZombieSiege.Game.Play" becomes "Play".
    /// </summary>
    private static string Short(string ns) => ns == Root ? "(root)" : ns[(Root.Length + 1)..];

    // A Sound file and what it says; null: it names no other namespace.
    [Theory]
    [InlineData("using ZombieSiege.Game.Play;", "", "Play")]
    [InlineData("using static ZombieSiege.Game.Play.GameManager;", "", "Play")]
    [InlineData("using GM = ZombieSiege.Game.Play.GameManager;", "", "Play")]
    [InlineData("global using ZombieSiege.Game.Play;", "", "Play")]
    [InlineData("", "var g = ZombieSiege.Game.Play.GameManager.instance;", "Play")]
    [InlineData("", "var g = global::ZombieSiege.Game.Play.GameManager.instance;", "Play")]
    [InlineData("", "var g = Play.GameManager.instance;", "Play")]
    [InlineData("", "var g = Game.Play\n        .GameManager.instance;", "Play")]
    [InlineData("", "var t = $\"{(Play.GameManager.instance == null ? \"none\" : \"a {b}\")} left\";", "Play")]
    [InlineData("", "GameSetup.ResetStatics();", "(root)")]
    [InlineData("", "var k = ZombieSiege.Game.GameSetup.Key;", "(root)")]
    [InlineData("// using ZombieSiege.Game.Play;", "// Play.GameManager, GameSetup\n/* Play.GameManager */", null)]
    [InlineData("", "var t = \"Play.GameManager\" + @\"GameSetup \"\" Play.GameManager\" + 'P';", null)]
    [InlineData("", "var t = $$\"\"\"Play.GameManager {{x}}\"\"\";", null)]
    [InlineData("", "var s = engine.Play.GameManager; var v = Play.Volume; var u = Services.Get();", null)]
    [InlineData("using ZombieSiege.Platform;", "var g = ZombieSiege.Platform.Engine.Version;", null)]
    public void The_scan_sees_every_way_a_file_names_another_namespace(string head, string body, string? uses)
    {
        // The first three sources give the scan something to resolve against. "Play.GameManager"
        // counts because that type is declared in Play, while "Play.Volume" and "Services.Get"
        // name no declared type and are taken as ordinary members.
        var files = new[]
        {
            new Source("GameSetup.cs", "namespace ZombieSiege.Game;\npublic static class GameSetup { }"),
            new Source("game/GameManager.cs", "namespace ZombieSiege.Game.Play;\npublic class GameManager { }"),
            new Source("services/Remote.cs", "namespace ZombieSiege.Game.Services;\npublic static class Remote { }"),
            new Source("sound/Music.cs", head + "\nnamespace ZombieSiege.Game.Sound;\npublic class Music\n{\n    void F()\n    {\n        " + body + "\n    }\n}"),
        };
        // The lists must match exactly, so a use that is found twice fails as surely as one that
        // is missed.
        var found = Read(files).Uses.Where(u => u.Path == "sound/Music.cs").Select(u => Short(u.To)).ToList();
        Assert.Equal(uses == null ? new List<string>() : new List<string> { uses }, found);
    }

    [Fact]
    public void A_use_back_up_is_reported_with_the_line_that_makes_it()
    {
        // Ads uses Core and Frontend uses Ads, which is one way only; Back.cs closes the ring by
        // naming Frontend from Core, with no using directive to give it away.
        var files = new[]
        {
            new Source("core/Keys.cs", "namespace ZombieSiege.Game.Core;\npublic static class Keys { }\n"),
            new Source("ads/Ads.cs", "using ZombieSiege.Game.Core;\n\nnamespace ZombieSiege.Game.Ads;\npublic class Ads { }"),
            new Source("frontend/Menu.cs", "using ZombieSiege.Game.Ads;\nnamespace ZombieSiege.Game.Frontend;\npublic class Menu { }"),
            new Source("core/Back.cs", "namespace ZombieSiege.Game.Core;\npublic static class Back\n{\n    static object? M => Frontend.Menu.Instance;\n}"),
        };
        var cycle = Assert.Single(Cycles(Read(files).Uses));
        // Sorted before comparing, so the test does not depend on where in the ring the cycle is
        // reported to start.
        Assert.Equal(new[] { "Ads -> Core", "Core -> Frontend", "Frontend -> Ads" },
            cycle.Select(u => Short(u.From) + " -> " + Short(u.To)).Order(StringComparer.Ordinal));
        Assert.Contains(cycle, u => u.Path == "core/Back.cs" && u.Line == 4);
    }
}
