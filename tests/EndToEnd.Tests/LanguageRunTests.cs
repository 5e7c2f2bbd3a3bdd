/*
 * Runs the headless game twice on one data folder: the first run picks a language in the settings
 * dropdown, the second starts afresh and opens the mode page. Since the folder is their link, the
 * second run shows the language only if the first left it on disk. Each run writes a JSON dump,
 * whose path and text pairs are then searched for the page, the language's script and leftover
 * English.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>A player who picks a language reads it on the menu and the mode page, as the dump's shown texts record.</summary>
public class LanguageRunTests
{
    private static List<(string path, string text)> Texts(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // ToList copies the strings out before the document is disposed on return; a lazy query
        // would read it too late and throw.
        return doc.RootElement.GetProperty("texts").EnumerateArray()
            .Select(t => (t.GetProperty("path").GetString()!, t.GetProperty("text").GetString()!)).ToList();
    }

    [Theory]
    [InlineData(5, "Japanese", "[\u3040-\u30FF\u4E00-\u9FFF]")]
    [InlineData(6, "Arabic", "[\u0600-\u06FF]")]
    [InlineData(13, "Russian", "[\u0400-\u04FF]")]
    public void Menu_and_mode_page_show_no_english_word(int index, string language, string script)
    {
        using var dir = new TempDir();
        // Inside this helper "script" is a script file's path and hides the method's own
        // parameter, the character pattern matched further down.
        string[] Args(string script, string dump) => new[] { "--headless", "--data-dir", dir.File("data"), "--scene", "Menu", "--script", script, "--dump", dump };
        var pick = dir.Write("pick.txt", $"""
            wait-active MainMenu 20
            press Settings_Btn
            wait 0.5
            dropdown LanguageDropdown {index}
            press Home
            wait 1
            """);
        var r = GameProcess.Run(Args(pick, dir.File("menu.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        // The language is kept: a new run opens in it, and the mode page is in it too.
        var mode = dir.Write("mode.txt", """
            wait-active MainMenu 20
            press Play_Btn
            wait-active ModeSelection 5
            wait 1.5
            """);
        r = GameProcess.Run(Args(mode, dir.File("mode.json")));
        Assert.True(r.ExitCode == 0, r.Err + r.Out);

        foreach (var (page, dump) in new[] { ("menu", dir.File("menu.json")), ("mode", dir.File("mode.json")) })
        {
            var texts = Texts(dump);
            Assert.Contains(texts, t => t.path.Contains(page == "menu" ? "MainMenu" : "ModeSelection"));
            Assert.Contains(texts, t => Regex.IsMatch(t.text, script));
            // Two Latin letters in a row count as English: "OK" fails the test, a lone "W" passes.
            var english = texts.Where(t => Regex.IsMatch(t.text, "[A-Za-z]{2,}")).Select(t => $"{t.path}: {t.text}").ToList();
            Assert.True(english.Count == 0, $"{language} {page} page shows English:\n" + string.Join("\n", english));
        }
    }
}
