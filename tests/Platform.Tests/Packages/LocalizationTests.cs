/*
 * Checks how Localization picks a text, remembers the chosen language and reads language files.
 * The tests with built-in terms go through Make, which adds English and French and then restores
 * the stored choice; the file tests build a bare Localization and feed it JSON. A shared Log lets
 * the tests see what was reported as well as what was returned.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Packages;

public class LocalizationTests
{
    private static Localization Make(Log log, ProgressStore? store = null)
    {
        // RestoreStored comes after both AddLanguage calls, so a stored name such as French can be
        // matched against languages already known.
        var loc = new Localization(log, store);
        loc.AddLanguage("English", new Dictionary<string, string> { ["Hello"] = "Hello", ["Bye"] = "Bye" });
        loc.AddLanguage("French", new Dictionary<string, string> { ["Hello"] = "Bonjour" });
        loc.RestoreStored();
        return loc;
    }

    [Fact]
    public void A_term_missing_in_the_current_language_shows_its_English_text_and_logs_once()
    {
        var log = new Log();
        var loc = Make(log);
        loc.CurrentLanguage = "French";
        Assert.Equal("Bonjour", loc.GetTranslation("Hello"));
        Assert.Equal("Bye", loc.GetTranslation("Bye"));
        Assert.Equal("Bye", loc.GetTranslation("Bye"));
        Assert.Equal("Nowhere", loc.GetTranslation("Nowhere"));
        // 'Bye' is asked for twice under French but may be logged once only; 'Nowhere' is in
        // neither language and comes back as its own key.
        Assert.Equal(1, log.Count("No translation of 'Bye' in French"));
    }

    [Fact]
    public void An_unknown_language_is_ignored_and_the_choice_survives_a_restart()
    {
        var log = new Log();
        var store = new ProgressStore(null, log);
        var loc = Make(log, store);
        loc.CurrentLanguage = "French";
        loc.CurrentLanguage = "Klingon";
        Assert.Equal("French", loc.CurrentLanguage);
        // A second Localization over the same store stands for the restart: it shares nothing else
        // with the first.
        Assert.Equal("French", Make(new Log(), store).CurrentLanguage);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"name\":\"X\"}")]
    [InlineData("{\"terms\":{}}")]
    public void A_malformed_language_file_is_skipped(string text)
    {
        var log = new Log();
        var loc = new Localization(log);
        Assert.False(loc.LoadJson(text, "bad.json"));
        Assert.Empty(loc.LanguageNames);
        Assert.NotEmpty(log.Lines);
    }

    [Fact]
    public void A_folder_of_files_loads_in_file_order_and_keeps_non_text_values_out()
    {
        var dir = Directory.CreateTempSubdirectory("loc");
        try
        {
            // b.json is written before a.json, so English coming first shows the order follows
            // file names, not creation. N is the number 3, not text, and must not become a term.
            File.WriteAllText(Path.Combine(dir.FullName, "b.json"), "{\"name\":\"German\",\"terms\":{\"Hello\":\"Hallo\",\"N\":3}}");
            File.WriteAllText(Path.Combine(dir.FullName, "a.json"), "{\"name\":\"English\",\"terms\":{\"Hello\":\"Hello\"}}");
            var loc = new Localization(new Log());
            loc.LoadFolder(dir.FullName);
            Assert.Equal(new[] { "English", "German" }, loc.LanguageNames);
            Assert.Equal("English", loc.CurrentLanguage);
            Assert.False(loc.HasTerm("German", "N"));
        }
        finally { dir.Delete(true); }
    }
}
