/*
 * Fills a language dropdown and flips the music and sound switches, writing each choice to the
 * engine's store as it is made. The first run reads the stored switches to pick which buttons
 * show; the button handlers then keep buttons, store and audio in step. The dropdown handler turns
 * an index into a language name through the list that PopulateList fills, so that list must keep
 * the dropdown's order.
 */
using ZombieSiege.Game.Ads;
using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Frontend;

/// <summary>The settings page: music and sound switches, and the language among twenty.</summary>
public partial class setting_script : Component
{
    /// <summary>Dropdown entries in order: the name shown, and the localization language name.</summary>
    public static readonly (string display, string language)[] Languages =
    {
        ("English", "English"),
        ("Français", "French"),
        ("Italiano", "Italian"),
        ("Deutsche", "German"),
        ("Español", "Spanish"),
        ("日本語", "Japanese"),
        ("عربى", "Arabic"),
        ("中文", "Chinese (Simplified)"),
        ("Indonesian", "Indonesian"),
        ("한국어", "Korean"),
        ("Português", "Portuguese (Brazil)"),
        ("ไทย", "Thai"),
        ("Tiếng Việt", "Vietnamese"),
        ("русский", "Russian"),
        ("臺灣人", "Chinese (Taiwan)"),
        ("हिन्दी", "Hind"),
        ("Bahasa Melayu", "Malay"),
        ("Magyar", "Hungarian"),
        ("Română", "Romanian"),
        ("Polskie", "Polish"),
    };

    public SceneObject? Menupage;
    public SceneObject? MusicOff_btn;
    public SceneObject? MusicOn_btn;
    public SceneObject? Soundoff_btn;
    public SceneObject? SoundOn_btn;
    public AudioSource? btnsnd;
    public AudioSource? BgM;
    public UiDropdown? languagesDropdown;
    /// <summary>
    /// Filled in step with languages: one index names the same entry in both, so neither may be
    /// sorted or filtered alone.
    /// </summary>
    public readonly List<string> languagesDisplay = new();
    public readonly List<string> languages = new();

    public override void OnCreated()
    {
        if (languagesDropdown != null) languagesDropdown.Changed += DropDownIndexChange;
    }

    public override void OnDestroyed()
    {
        if (languagesDropdown != null) languagesDropdown.Changed -= DropDownIndexChange;
    }

    public override void OnFirstRun()
    {
        PopulateList();
        // The stored flag means "off": 0 or a missing key is on. Each button shows the action on
        // offer, so a stored 1 shows MusicOn_btn and hides MusicOff_btn.
        bool musicOff = Engine.Store.GetInt(StoreKeys.Music, 0) != 0;
        MusicOn_btn?.SetActive(musicOff);
        MusicOff_btn?.SetActive(!musicOff);
        bool soundOff = Engine.Store.GetInt(StoreKeys.BtnSound, 0) != 0;
        SoundOn_btn?.SetActive(soundOff);
        Soundoff_btn?.SetActive(!soundOff);
    }

    public void PopulateList()
    {
        languagesDisplay.Clear();
        languages.Clear();
        foreach (var (display, language) in Languages)
        {
            languagesDisplay.Add(display);
            languages.Add(language);
        }
        if (languagesDropdown == null) return;
        languagesDropdown.Options.AddRange(languagesDisplay);
        var current = Engine.Services.Get<Localization>()?.CurrentLanguage;
        // The match is exact, on the localization name and not the displayed one: "French" gives
        // 1, "Français" gives -1. At -1 the dropdown keeps its value.
        int index = current == null ? -1 : languages.IndexOf(current);
        if (index >= 0) languagesDropdown.Value = index;
    }

    public void DropDownIndexChange(int index)
    {
        // Also rejects every index while the list is still empty; once filled with twenty entries,
        // 0 to 19 pass.
        if (index < 0 || index >= languages.Count) return;
        var loc = Engine.Services.Get<Localization>();
        if (loc != null) loc.CurrentLanguage = languages[index];
        Engine.Store.SetString(StoreKeys.Language, languages[index]);
        // Reports the language the service holds after the assignment, or the chosen name when
        // there is no service or it holds null.
        FrontServices.Event(Engine, "Language_" + (loc?.CurrentLanguage ?? languages[index]));
    }

    public void MusicOff()
    {
        Log("musicoff");
        MusicOn_btn?.SetActive(true);
        MusicOff_btn?.SetActive(false);
        Engine.Store.SetInt(StoreKeys.Music, 1);
        BgM?.SetVolume(0);
    }

    public void MusicOn()
    {
        Log("musicon");
        MusicOn_btn?.SetActive(false);
        MusicOff_btn?.SetActive(true);
        Engine.Store.SetInt(StoreKeys.Music, 0);
        // Sets the listener's volume, not just this source's; MusicOff leaves it alone and
        // silences only BgM.
        Engine.Audio.ListenerVolume = 0.75f;
        if (BgM != null)
        {
            // A source that the scene's audio control switched off must come back to be heard.
            BgM.Enabled = true;
            BgM.SetVolume(1);
        }
    }

    public void SoundOff()
    {
        Log("SoundOff");
        SoundOn_btn?.SetActive(true);
        Soundoff_btn?.SetActive(false);
        Engine.Store.SetInt(StoreKeys.BtnSound, 1);
        btnsnd?.SetVolume(0);
        // The mute is set on the engine's audio, beyond the button source silenced above, so
        // SoundOn has to undo both.
        Engine.Audio.SoundMuted = true;
    }

    public void SoundOn()
    {
        Log("SoundOn");
        SoundOn_btn?.SetActive(false);
        Soundoff_btn?.SetActive(true);
        Engine.Store.SetInt(StoreKeys.BtnSound, 0);
        Engine.Audio.SoundMuted = false;
        if (btnsnd != null)
        {
            btnsnd.Enabled = true;
            btnsnd.SetVolume(1);
        }
    }

    public void Home()
    {
        Menupage?.SetActive(true);
        Owner.SetActive(false);
        ScreenAds.Click();
    }
}
