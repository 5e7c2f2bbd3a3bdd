/*
 * Loads a level, plays clips through the audio engine and checks the subtitle panel and its text.
 * Each test gets its harness and `Subtitles` object from `Level`, sets the language or the display
 * setting, plays a clip, then runs one frame before it looks, since the panel is only expected to
 * react by then.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Level;

/// <summary>An ally's spoken lines show as subtitles in the player's language; zombie noises show nothing.</summary>
public class SubtitleTests
{
    private static (Harness h, Subtitles sub) Level()
    {
        var h = new Harness(dt: 0.05f);
        h.Store.SetInt(StoreKeys.IsFirst, 1);
        h.Load(SceneNames.Level(2)).Tick(1f);
        return (h, h.Get<Subtitles>());
    }

    [Theory]
    [InlineData(GameSounds.AllyFollow1, "English", "On me!")]
    [InlineData(GameSounds.AllyJoke2, "English", "I asked one for directions. He said: follow the brains. [laughs]")]
    [InlineData("ally_alert_1", "Japanese", "敵発見！")]
    [InlineData("ally_move_2", "Arabic", "حاضر!")]
    [InlineData("zombie_taunt_1", "English", null)]
    [InlineData("player_pain", "English", null)]
    public void A_spoken_line_shows_its_words_for_as_long_as_it_lasts(string clip, string language, string? shown)
    {
        var (h, sub) = Level();
        h.Engine.Services.Get<Localization>()!.CurrentLanguage = language;
        h.Engine.Audio.PlayOnce(clip);
        h.Frame();
        Assert.Equal(shown != null, sub.panel!.ActiveInHierarchy);
        if (shown == null) return;
        Assert.Equal(shown, sub.line!.Text);
        // The panel must be gone once the longer of `MinSeconds` and clip length plus 0.5 s has
        // passed; the extra 0.2 s is four frames of slack at 0.05 s each.
        h.Tick(MathF.Max(Subtitles.MinSeconds, h.Engine.Audio.Catalog.LengthOf(clip) + 0.5f) + 0.2f);
        Assert.False(sub.panel.ActiveInHierarchy);
    }

    [Fact]
    public void The_display_setting_turns_them_off_and_they_follow_a_language_change()
    {
        var (h, sub) = Level();
        var comforts = Comforts.Of(h.Engine)!;
        comforts.Set(comforts.Current with { Subtitles = false });
        h.Engine.Audio.PlayOnce(GameSounds.AllyStay1);
        h.Frame();
        Assert.False(sub.panel!.ActiveInHierarchy);

        comforts.Set(comforts.Current with { Subtitles = true });
        h.Engine.Audio.PlayOnce(GameSounds.AllyStay1);
        h.Frame();
        Assert.Equal("Holding.", sub.line!.Text);
        h.Engine.Services.Get<Localization>()!.CurrentLanguage = "Russian";
        // No clip is played between the change of language and this frame, so the Russian words
        // must come from the line already on show.
        h.Frame();
        Assert.Equal("Держу позицию.", sub.line.Text);
    }
}
