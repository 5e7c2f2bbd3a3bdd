/*
 * Checks the settings page: the music and sound switches, the language dropdown and the typewriter
 * text. In the store 0 means on and 1 means off, for music and for sound. The Settings helper
 * writes the starting choices first and then loads the menu and opens the page, since the page and
 * the audio script take their state from the store. Sound and music are silenced in different
 * ways, and the listener volume stays at 0.75 throughout.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Game.Tests.Frontend;

public class SettingsTests
{
    /// <summary>
    /// A zero is not written, so those cases also cover an install without stored switches. A
    /// language the table does not know is added with no terms, so that it can be made current at
    /// all; Klingon relies on this.
    /// </summary>
    private static Harness Settings(int music = 0, int sound = 0, string? language = null)
    {
        var h = Front.Boot();
        if (music != 0) h.Store.SetInt(StoreKeys.Music, music);
        if (sound != 0) h.Store.SetInt(StoreKeys.BtnSound, sound);
        if (language != null)
        {
            var loc = h.Engine.Services.Get<Localization>()!;
            if (!loc.HasLanguage(language)) loc.AddLanguage(language, new Dictionary<string, string>());
            loc.CurrentLanguage = language;
        }
        h.Load(SceneNames.Menu).Frame();
        h.Press("Settings_Btn").Frame();
        return h;
    }

    [Theory]
    // stored music, sound → music-off shown, sound-off shown, listener volume, music source live
    // (sound off mutes the effects only: the listener, and so the music, stays audible)
    [InlineData(0, 0, true, true, 0.75f, true)]
    [InlineData(1, 0, false, true, 0.75f, false)]
    [InlineData(0, 1, true, false, 0.75f, true)]
    [InlineData(1, 1, false, false, 0.75f, false)]
    public void The_stored_switches_choose_the_buttons_and_the_listener_volume(int music, int sound, bool musicOffShown, bool soundOffShown,
        float listener, bool musicPlays)
    {
        var h = Settings(music, sound);
        // Each button is named after what pressing it does, so the Off button is the one on show
        // while the music is on.
        Assert.Equal(musicOffShown, h.IsActive("MusicOff_Btn"));
        Assert.Equal(!musicOffShown, h.IsActive("MusicOn_Btn"));
        Assert.Equal(soundOffShown, h.IsActive("SoundOff_Btn"));
        Assert.Equal(!soundOffShown, h.IsActive("SoundOn_Btn"));
        Assert.Equal(listener, h.Engine.Audio.ListenerVolume);
        Assert.Equal(sound == 1, h.Engine.Audio.SoundMuted);
        // Switching the music off stops its source and does not use the mute flag, so this stays
        // false in all four rows.
        Assert.False(h.Engine.Audio.MusicMuted);
        Assert.Equal(musicPlays, Front.In<audiocontrol>(h).BgM!.IsLive);
    }

    [Fact]
    public void Sound_off_silences_the_effects_at_once_and_sound_on_brings_them_back_at_once()
    {
        var h = Settings();
        h.Press("SoundOff_Btn");
        // No frame runs between the press and these checks; that is what holds the switch to
        // acting at once.
        Assert.True(h.Engine.Audio.SoundMuted);
        Assert.Equal(0.75f, h.Engine.Audio.ListenerVolume);
        Assert.True(Front.In<audiocontrol>(h).BgM!.IsLive);
        h.Press("SoundOn_Btn");
        Assert.False(h.Engine.Audio.SoundMuted);
        Assert.Equal(0.75f, h.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void The_switches_store_their_choice_and_music_on_brings_the_listener_back()
    {
        // Starts with the sound off so that the SoundOn button is on show when the test gets to
        // it.
        var h = Settings(sound: 1);
        Assert.Equal(0.75f, h.Engine.Audio.ListenerVolume);
        var audio = Front.In<audiocontrol>(h);
        h.Press("MusicOff_Btn");
        Assert.Equal(1, h.Store.GetInt(StoreKeys.Music));
        // Music off works on the source's own volume, which is why the listener still reads 0.75
        // afterwards.
        Assert.Equal(0f, audio.BgM!.Volume);
        Assert.Contains("musicoff", h.Log.Lines);
        h.Press("MusicOn_Btn");
        Assert.Equal(0, h.Store.GetInt(StoreKeys.Music));
        Assert.Equal(0.75f, h.Engine.Audio.ListenerVolume);
        Assert.Equal(1f, audio.BgM.Volume);
        h.Press("SoundOn_Btn");
        Assert.Equal(0, h.Store.GetInt(StoreKeys.BtnSound));
        Assert.Equal(1f, audio.btnsnd!.Volume);
        h.Press("SoundOff_Btn");
        Assert.Equal(1, h.Store.GetInt(StoreKeys.BtnSound));
        Assert.Equal(0f, audio.btnsnd.Volume);
        Assert.Equal(0.75f, h.Engine.Audio.ListenerVolume);
        h.Press("Home_Btn").Frame();
        Assert.True(h.IsActive("MainMenu"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Presses_click_through_the_scenes_effect_source_unless_the_sound_is_off(int soundOff, int clicks)
    {
        var h = Settings(sound: soundOff);
        // Counts are compared before and after, and a sound that has not been played yet may have
        // no entry, hence the default of 0.
        int before = h.Engine.Audio.PlayCounts.GetValueOrDefault(FrontendSounds.Click);
        h.Press("Home_Btn");
        Assert.Equal(before + clicks, h.Engine.Audio.PlayCounts.GetValueOrDefault(FrontendSounds.Click));
    }

    /// <summary>
    /// English sits at index 0, where the dropdown starts, so nothing changes and nothing is stored
    /// or logged. French moves it to 1, which counts as a choice: one stored name and one event.
    /// Klingon is not in the list and falls back to index 0, again without a change.
    /// </summary>
    [Theory]
    // current language → dropdown index, stored "Language", language events logged
    [InlineData("English", 0, "", 0)]
    [InlineData("Hind", 15, "Hind", 1)]
    [InlineData("French", 1, "French", 1)]
    [InlineData("Klingon", 0, "", 0)]
    public void The_dropdown_shows_the_current_language_and_a_changed_index_acts_like_a_choice(string current, int index, string stored, int events)
    {
        var h = Settings(language: current);
        var dd = h.Engine.Ui.FindDropdown("LanguageDropdown")!;
        Assert.Equal(20, dd.Options.Count);
        Assert.Equal(index, dd.Value);
        Assert.Equal(setting_script.Languages[index].display, dd.Caption);
        Assert.Equal(stored, h.Store.GetString(StoreKeys.Language));
        Assert.Equal(events, Front.Events(h, "Language_" + current));
    }

    [Fact]
    public void Choosing_a_language_switches_the_translations_and_logs_it()
    {
        var h = Settings();
        var loc = h.Engine.Services.Get<Localization>()!;
        // Setting Value from code takes the same path as a choice by the player, so storing,
        // logging and switching all follow from this line.
        h.Engine.Ui.FindDropdown("LanguageDropdown")!.Value = 13;
        Assert.Equal("Russian", loc.CurrentLanguage);
        Assert.Equal("Russian", h.Store.GetString(StoreKeys.Language));
        Assert.Equal(1, Front.Events(h, "Language_Russian"));
        // The English text equals the term itself, so getting the term back would mean that
        // nothing was translated.
        Assert.NotEqual("Free Spin In", loc.GetTranslation("Free Spin In"));
    }

    [Fact]
    public void Every_language_of_the_dropdown_has_all_four_terms()
    {
        // No scene is loaded; the localization service is already there once the harness is built.
        var h = new Harness();
        var loc = h.Engine.Services.Get<Localization>()!;
        foreach (var (_, language) in setting_script.Languages)
            foreach (var term in new[] { "Intro_Txt", "Mode_Page", "Gun_Page", "Free Spin In" })
                Assert.True(loc.HasTerm(language, term), $"{language}: {term}");
    }

    [Fact]
    public void The_typewriter_adds_one_character_per_frame_after_its_delay()
    {
        var h = new Harness(dt: 1f / 60f);
        textcheck? tc = null;
        h.Scene("T", s =>
        {
            var o = s.Engine.Create("Info");
            o.Add(new UiText { Text = "placeholder" });
            tc = o.Add(new textcheck { isModelSelection = true, Delay = 0.5f });
        });
        var text = tc!.txt!;
        var story = h.Engine.Services.Get<Localization>()!.GetTranslation("Mode_Page");
        // The isModelSelection flag makes the component take its story from the Mode_Page term,
        // and the placeholder is blanked before typing starts.
        Assert.Equal(story, tc.story);
        Assert.Equal("", text.Text);
        h.Tick(0.5f);
        // Rounding decides whether a character already appears on the frame where the delay ends,
        // so the length is measured here and not assumed to be 0.
        int start = text.Text.Length;
        h.Frame(10);
        Assert.Equal(start + 10, text.Text.Length);
        // This runs more frames than there are characters left, so it also shows that typing stops
        // at the end of the story.
        h.Frame(story.Length);
        Assert.Equal(story, text.Text);
    }
}
