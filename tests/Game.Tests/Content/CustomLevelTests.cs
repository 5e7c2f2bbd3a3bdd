/*
 * Checks level files that a player puts in the custom folder: which are refused, with what
 * message, and what happens when a good one is played. Write places a file, and CustomLevels.Read
 * turns it into a level that is either playable or carries a problem. Most cases start from a
 * career level's text and replace one piece, so that a single rule is broken. The last two tests
 * go on through the engine, one from CustomLevelChoice to a win, the other through the menu page.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Services;
using ZombieSiege.Game.Tests.Frontend;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Content;

public sealed class CustomLevelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets an empty folder of its own.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("zs-custom-").FullName;
    private string Levels => CustomLevels.Folder(_data);

    // A played level may still be writing into the folder from a background writer: cleanup is best effort.
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The raw text is edited with Replace, which changes nothing when the words are not found.
    /// Rewording the career file can therefore leave a "broken" level intact and make its test
    /// fail.
    /// </summary>
    private static string Career(int n) => File.ReadAllText(Path.Combine(ContentLibrary.DefaultFolder, ContentLibrary.LevelFile(n)));

    /// <summary>
    /// Returns the full path so that a call can sit inside CustomLevels.Read. Place files go in the
    /// "places" subfolder.
    /// </summary>
    private string Write(string name, string text, string? sub = null)
    {
        var dir = sub == null ? Levels : Path.Combine(Levels, sub);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    // A walled yard of the player's own: "outside" is in the open, "inside" boxed in by four walls.
    private const string BoxPlace = """
        { "ground": [40, 40], "playerStart": [0, -15],
          "spawns": { "outside": [10, 5], "inside": [0, 10] },
          "walls": [ { "at": [0, 13], "size": [8, 3, 0.5] }, { "at": [0, 7], "size": [8, 3, 0.5] },
                     { "at": [3.75, 10], "size": [0.5, 3, 6] }, { "at": [-3.75, 10], "size": [0.5, 3, 6] } ] }
        """;

    /// <summary>
    /// With two dollar signs only double braces are filled in, so the JSON braces stay as written.
    /// Goal and count are both 2, which keeps the goal rule satisfied and leaves the spawn point as
    /// the one thing that varies.
    /// </summary>
    private static string BoxLevel(string spawner) =>
        $$"""{ "place": "box", "look": "dusk", "title": "Box", "goal": 2, "waves": [ { "spawners": ["{{spawner}}"], "count": 2 } ] }""";

    /// <summary>
    /// Each row pairs a file's text with the start of the expected problem. In the box row the
    /// walls close a ring from x -4 to 4 and from 7 to 13 on the other axis. The point (0, 10) lies
    /// inside it and the player starts outside at (0, -15), so no path joins them.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles() => new()
    {
        { Career(1).Replace("\"streets\"", "\"moon\""), "no place 'moon'" },
        { Career(1).Replace("\"dusk\"", "\"mars\""), "no look 'mars'" },
        { Career(1).Replace("\"kind\": \"shambler\"", "\"kind\": \"ghost\""), "no enemy kind 'ghost'" },
        { Career(1).Replace("[\"north\"]", "[\"nowhere\"]"), "place streets has no spawn point 'nowhere'" },
        { Career(1).Replace("\"route\": \"road\"", "\"route\": \"lost\""), "place streets has no route 'lost'" },
        { Career(1).Replace("\"goal\": 6", "\"goal\": 9"), "goal 9 but its groups and waves bring 6" },
        { BoxLevel("inside"), "spawn point 'inside' at (0, 10) is cut off from the player's start" },
        { "{ \"goal\": \"many\" ", "not a level file" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_file_is_refused_with_the_rule_it_breaks(string text, string problem)
    {
        // The place must exist before the level is read, or the box row would fail on an unknown
        // place and not on the blocked spawn point.
        Write("box.json", BoxPlace, "places");
        var level = CustomLevels.Read(Write("mine.json", text), ContentLibrary.Default());
        Assert.False(level.Playable);
        Assert.StartsWith(problem, level.Problem);
    }

    // A pipe would hold the page until something wrote to it; a folder named like a file would throw.
    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("folder", "not a regular file")]
    [InlineData("oversize", "larger than")]
    [InlineData("bom", null)]
    public void A_level_file_that_is_not_a_plain_file_is_refused_at_once(string kind, string? problem)
    {
        // These cases do not go through Write, so the folder has to be made here.
        Directory.CreateDirectory(Levels);
        var path = Path.Combine(Levels, "odd.json");
        switch (kind)
        {
            // Needs the mkfifo command on the machine that runs the tests.
            case "pipe": using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })) p.WaitForExit(); break;
            case "folder": Directory.CreateDirectory(path); break;
            // The padding alone is as long as the limit, so the file exceeds it by the length of
            // the level text. Trailing spaces are valid JSON, which leaves size as the only reason
            // to refuse it.
            case "oversize": File.WriteAllText(path, Career(1) + new string(' ', (int)CustomLevels.MaxFileBytes)); break;
            // The encoding writes a byte order mark, which some editors add, and the level must
            // still load.
            case "bom": File.WriteAllText(path, Career(1), new System.Text.UTF8Encoding(true)); break;
        }
        // A read that blocks on the pipe would hang the whole run, so it gets its own task and ten
        // seconds.
        var read = Task.Run(() => CustomLevels.Read(path, ContentLibrary.Default()));
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "reading the file hung");
        if (problem == null) Assert.True(read.Result.Playable, read.Result.Problem);
        else Assert.StartsWith(problem, read.Result.Problem);
    }

    [Fact]
    public void Career_levels_and_a_place_of_the_players_own_keep_the_rules()
    {
        Write("box.json", BoxPlace, "places");
        Assert.Null(CustomLevels.Read(Write("box-outside.json", BoxLevel("outside")), ContentLibrary.Default()).Problem);
        // The replacement makes "Mine" the title and moves the former title under the key "old",
        // so this also shows that an unknown key is accepted.
        Assert.Null(CustomLevels.Read(Write("copy.json", Career(12).Replace("\"title\"", "\"title\": \"Mine\", \"old\"")), ContentLibrary.Default()).Problem);
        // A place name never reaches outside the folder.
        Assert.Equal("no place '../places/box'", CustomLevels.Read(Write("escape.json", BoxLevel("outside").Replace("\"box\"", "\"../places/box\"")), ContentLibrary.Default()).Problem);
    }

    [Fact]
    public void A_custom_win_pays_nothing_leaves_the_career_keys_and_keeps_its_best_time()
    {
        var h = new Harness(dt: 0.1f);
        h.Store.SetInt(StoreKeys.TotalCash, 500);
        h.Store.SetInt(StoreKeys.LevelsUnlocked, 3);
        h.Store.SetInt(StoreKeys.SurvivalMode, 1); // last played survival: a custom level is still no survival run
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        LevelSelection.selectedLevel = 2;
        var level = CustomLevels.Read(Write("mine.json", Career(1).Replace("First Night", "My Night")), ContentLibrary.Default());
        Assert.True(level.Playable, level.Problem);
        // Custom levels share one scene name, so the choice must be set before the load to say
        // which file to play.
        CustomLevelChoice.Set(h.Engine, level);
        h.Load(CustomLevels.SceneName).Frame();
        Assert.Equal(6, h.Get<GameManager>().Level_EnemyCount);
        // Enemies arrive in groups and waves, so the kill is repeated on each check until the
        // result page opens.
        h.Until(() => { GameCommands.KillAll(h.Engine); return h.IsActive(ResultPages.CompletePageName); }, 120f, "the result page");
        // The extra time would expose a reward paid after the page appears.
        h.Tick(3f);

        Assert.Equal(500, Cash.Get(h.Store));
        Assert.Equal(3, h.Store.GetInt(StoreKeys.LevelsUnlocked));
        for (int n = 1; n <= SceneNames.CareerLevels; n++) Assert.False(h.Store.HasInt(StoreKeys.LevelCompleted(n)));
        // The key uses the file name "mine", not the title. If no time was saved, the -1 falls
        // outside the range below.
        int best = h.Store.GetInt(CustomLevels.BestTimeKey("mine"), -1);
        Assert.InRange(best, 1, 120);
        Assert.False(h.IsActive("rewardBtn"));
        Assert.Contains(h.Log.Lines, l => l.StartsWith("Custom level mine won in"));
    }

    [Fact]
    public void The_custom_page_lists_good_and_broken_files_and_plays_a_good_one()
    {
        // The prefixes a, b and c fix the order of the rows, which the checks below read by index.
        Write("a-good.json", Career(1).Replace("First Night", "My Night"));
        Write("b-wrong-goal.json", Career(1).Replace("\"goal\": 6", "\"goal\": 7"));
        Write("c-garbage.json", "garbage{");
        var h = Front.Boot();
        h.Engine.Services.Set(new RunOptions { DataDir = _data, Headless = true });
        h.Load(SceneNames.Menu).Frame();
        h.Press("Play_Btn").Frame().Press("Career_Btn").Frame().Press("OpenCustom").Frame();
        Assert.True(h.IsActive("CustomLevels"));
        Assert.False(h.IsActive("LevelSelection"));

        var page = Front.In<CustomLevelsPage>(h);
        // A file that parses shows its title even when it breaks a rule, so the second row still
        // reads "First Night". Garbage has no title and falls back to the file name.
        Assert.Equal(new[] { "My Night", "First Night", "c-garbage" }, page.titles.Take(3).Select(t => t.Text));
        Assert.Equal("b-wrong-goal.json: goal 7 but its groups and waves bring 6", page.lines[1].Text);
        Assert.StartsWith("c-garbage.json: not a level file", page.lines[2].Text);
        Assert.Equal(new[] { true, false, false }, page.playButtons.Take(3).Select(b => b.ActiveInHierarchy));
        // The page has more rows than files, and the unused ones must be hidden.
        Assert.False(page.rows[3].ActiveSelf);

        Assert.False(h.CanPress("PlayCustom", 1));
        h.Press("PlayCustom", 0).Tick(2f);
        Assert.Equal(CustomLevels.SceneName, h.Engine.ActiveScene.Name);
        Assert.Equal("a-good", CustomLevelChoice.Of(h.Engine)!.Name);
    }
}
