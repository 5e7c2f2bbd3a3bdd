/*
 * Plays the front end through the built game program, headless and driven by a script, then checks
 * the state the program dumps as JSON. Both runs go through GameProcess.Run and share one data
 * folder, so the second starts from the progress the first one stored. Their order therefore
 * matters: the second run only makes sense after the first has ended well.
 */
using System.Text.Json;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>The front end as a player walks it: start, intro on the first run only, menu, career, level, gun, level 1.</summary>
public class FrontendFlowTests
{
    [Fact]
    public void First_run_walks_start_intro_menu_career_levels_and_guns_into_level_one_and_the_second_skips_the_intro()
    {
        using var dir = new TempDir();
        var remote = dir.Write("remote.json", """{ "nointernetExit": "false" }""");
        // Only the script and the dump differ between runs; the shared "data" folder is what
        // carries the stored "intro" value over.
        string[] Args(string script, string dump) => new[]
        {
            "--headless", "--data-dir", dir.File("data"), "--remote-config", "file://" + remote,
            "--ads", "fill=1,latency=0.5,close=1", "--script", script, "--dump", dump,
        };

        var first = dir.Write("first.txt", """
            wait-scene StartScene 20
            press Start_Btn
            wait-scene intro 5
            press Continue_Btn
            wait-scene Menu 40
            press Play_Btn
            wait-active ModeSelection 5
            press Career_Btn
            wait-active LevelSelection 5
            wait 1
            press LevelBtn 1
            wait-scene GunSelection 10
            wait 0.5
            press Play_Btn
            wait-scene Level1 10
            """);
        var r = GameProcess.Run(Args(first, dir.File("first.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        using (var dump = JsonDocument.Parse(File.ReadAllText(dir.File("first.json"))))
        {
            var root = dump.RootElement;
            Assert.Equal("Level1", root.GetProperty("scene").GetString());
            var ints = root.GetProperty("store").GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("SelectedLevel").GetInt32());
            // The script presses no gun button, only Play_Btn, so 1 is the gun the game settles on
            // by itself.
            Assert.Equal(1, ints.GetProperty("SelectedGun").GetInt32());
            Assert.Equal("true", root.GetProperty("store").GetProperty("strings").GetProperty("intro").GetString());
        }

        var second = dir.Write("second.txt", """
            wait-scene StartScene 20
            press Start_Btn
            wait-scene Menu 5
            """);
        r = GameProcess.Run(Args(second, dir.File("second.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        // The dump names only the scene the run ended in, so a passing visit to the intro has to
        // be looked for in the printed scene loads.
        Assert.DoesNotContain("Scene loaded: intro", r.Out);
        using var dump2 = JsonDocument.Parse(File.ReadAllText(dir.File("second.json")));
        Assert.Equal("Menu", dump2.RootElement.GetProperty("scene").GetString());
    }
}
