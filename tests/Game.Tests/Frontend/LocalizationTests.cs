/*
 * Checks that what the player reads goes through the translation terms. Scenes are booted and run,
 * their text components collected, and each one compared with the language files in data/lang.
 * Loaded builds a table of its own from those files, while scenes take theirs from the engine's
 * services, so a test that needs a screen in another language sets the service's CurrentLanguage
 * before loading the scene. Mismatches are gathered in a list and asserted once at the end, so a
 * single run reports them together.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

/// <summary>Every word the player reads is a term, in every shipped language.</summary>
public class LocalizationTests
{
    /// <summary>
    /// Three career levels stand for the rest, so a text that only appears in some other level is
    /// not reached by this list.
    /// </summary>
    public static readonly string[] Scenes =
    {
        SceneNames.Launch, SceneNames.StartScene, SceneNames.Intro, SceneNames.Menu, SceneNames.GunSelection,
        SceneNames.Level(1), SceneNames.Level(13), SceneNames.Level(25), SceneNames.Survival,
    };

    /// <summary>
    /// Reads from the folder the tests run in, so the language files have to be copied next to the
    /// test binaries; files edited elsewhere have no effect until then.
    /// </summary>
    private static Localization Loaded()
    {
        var loc = new Localization();
        loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "data", "lang"));
        return loc;
    }

    /// <summary>
    /// Language names are shown by their display form and have no term, so the dropdown check needs
    /// this set to let them through.
    /// </summary>
    private static readonly HashSet<string> LanguageNames = new(setting_script.Languages.Select(l => l.display));

    /// <summary>Every text element of the scene (shown or not), with its path, after the scene has run a little.</summary>
    public static List<UiText> Texts(Harness h)
    {
        var all = new List<UiText>();
        h.Engine.FindComponents(all, includeInactive: true);
        return all;
    }

    // Numbers, times, signs, a lone key letter or a version mark.
    private static bool NumberLike(string text) => text.Count(char.IsLetter) < 2;

    [Theory]
    [MemberData(nameof(SceneCases))]
    public void Every_text_of_a_scene_comes_from_a_term_a_number_or_a_name(string scene)
    {
        var h = Front.Boot();
        // Two seconds of running let scripts write their texts first; a check straight after the
        // build would only see the builder's values.
        h.Load(scene).Tick(2f);
        var en = Loaded();
        var wrong = new List<string>();
        foreach (var t in Texts(h))
        {
            // Objects removed during those two seconds can no longer be read by the player, so
            // they are left out.
            if (t.Owner.IsGone) continue;
            if (t.Term != null)
            {
                // A text with a term is judged by the term alone: its current wording is not
                // looked at, only whether English has an entry for it.
                if (!en.HasTerm(Localization.English, t.Term)) wrong.Add($"{t.Owner.Path}: term \"{t.Term}\" is not in the English file");
            }
            else if (!t.IsName && !NumberLike(t.Text)) wrong.Add($"{t.Owner.Path}: \"{t.Text}\" is written, not a term");
        }
        // Dropdown options are plain strings without a term or a name flag, so they need a pass of
        // their own: a known language name or fewer than two letters passes.
        var dropdowns = new List<UiDropdown>();
        h.Engine.FindComponents(dropdowns, includeInactive: true);
        foreach (var d in dropdowns)
            foreach (var o in d.Options)
                if (!LanguageNames.Contains(o) && !NumberLike(o)) wrong.Add($"{d.Owner.Path}: option \"{o}\" is not a name");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    public static IEnumerable<object[]> SceneCases() => Scenes.Select(s => new object[] { s });

    [Theory]
    // language, number → what the player reads; digits stay 0-9 everywhere
    [InlineData("English", 3000, "3000")]
    [InlineData("English", 999, "999")]
    [InlineData("English", -1250, "-1250")]
    [InlineData("Japanese", 3000, "3,000")]
    [InlineData("German", 125000, "125.000")]
    [InlineData("French", 40000, "40\u00A0000")]
    [InlineData("Russian", 1234567, "1\u00A0234\u00A0567")]
    [InlineData("Spanish", 3000, "3000")]
    [InlineData("Spanish", 10000, "10.000")]
    [InlineData("Polish", 80000, "80\u00A0000")]
    [InlineData("Arabic", 125000, "125,000")]
    [InlineData("Hind", 125000, "1,25,000")]
    [InlineData("Hind", 12345678, "1,23,45,678")]
    [InlineData("Japanese", 10000, "10,000")]
    public void A_number_shows_as_the_language_writes_it(string language, long n, string shown)
    {
        var loc = Loaded();
        loc.CurrentLanguage = language;
        // Reading the name back first tells a language that was not accepted apart from a wrong
        // grouping.
        Assert.Equal(language, loc.CurrentLanguage);
        Assert.Equal(shown, loc.Number(n));
    }

    [Fact]
    public void The_weapon_screen_in_German_groups_the_price_and_the_cash()
    {
        var h = Front.Boot();
        // Language, cash and selected gun are set before the load, so the screen finds them when
        // it first fills its texts.
        h.Engine.Services.Get<Localization>()!.CurrentLanguage = "German";
        h.Store.SetInt(StoreKeys.TotalCash, 45000);
        h.Store.SetInt(StoreKeys.SelectedGun, 3);
        h.Load(SceneNames.GunSelection).Frame();
        var screen = Front.In<Car_Selection>(h);
        Assert.Equal("40.000", screen.Car_Price!.Text);
        Assert.Equal("45.000", screen.Totalcash!.Text);
    }

    [Fact]
    public void A_gun_card_reads_its_line_by_the_guns_term_and_a_gun_new_to_the_languages_shows_its_english_line()
    {
        var h = Front.Boot();
        h.Engine.Services.Get<Localization>()!.CurrentLanguage = "German";
        h.Load(SceneNames.GunSelection).Frame();
        var guns = ContentLibrary.Default().Guns;
        // Picks the text named Line under each parent whose name starts with details. Those names
        // count from 1 and the gun list from 0, so details1 belongs to guns[0].
        var lines = Texts(h).Where(t => t.Owner.Name == "Line" && t.Owner.Parent!.Name.StartsWith("details", StringComparison.Ordinal)).ToList();
        Assert.Equal(guns.Count, lines.Count);
        for (int n = 1; n <= guns.Count; n++)
            Assert.Equal(guns[n - 1].DescriptionTerm, lines.Single(t => t.Owner.Parent!.Name == "details" + n).Term);
        Assert.Equal("Zuverlässige Seitenwaffe. Nie lange leer.", lines.Single(t => t.Owner.Parent!.Name == "details1").Text);

        // Builds one card past the end of the list, with a term the language files lack, so the
        // English line given here has to appear although German is current. The test depends on
        // Gun7_Line staying absent from the files.
        var card = new GunCard(guns.Count + 1, "Flare Gun", "Gun7_Line", "Lights the street for a moment.", 1f, 1f, 1f, 1f);
        var seventh = GunSelectionSceneBuilder.Details(lines[0].Owner.Parent!.Parent!, card, guns.Count + 1);
        Assert.Equal("Lights the street for a moment.", seventh.Child("Line")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void Every_language_file_holds_every_english_term()
    {
        var loc = Loaded();
        // Both sides are sorted because only membership matters. A language offered in the
        // settings without a file fails here, and so does a file the settings do not offer.
        Assert.Equal(setting_script.Languages.Select(l => l.language).OrderBy(n => n), loc.LanguageNames.OrderBy(n => n));
        var english = loc.Terms(Localization.English);
        var missing = new List<string>();
        foreach (var lang in loc.LanguageNames)
        {
            foreach (var term in english)
                if (!loc.HasTerm(lang, term)) missing.Add($"{lang}: {term}");
            // The reverse direction catches misspelt or leftover terms, which the loop above
            // cannot see; together the two loops demand equal sets of terms.
            foreach (var term in loc.Terms(lang))
                if (!loc.HasTerm(Localization.English, term)) missing.Add($"{lang} has a term English lacks: {term}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
