using System.Globalization;
using System.Numerics;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// The settings page (language, music, sound, and the way to Controls &amp; Display), built over the
/// menu or over the pause page of a level; its DONE and the back key return to <c>main</c>.
/// </summary>
public static class SettingsPageBuilder
{
    public static setting_script Build(SceneObject page, SceneObject main, audiocontrol? audio)
    {
        var set = new setting_script { Menupage = main, BgM = audio?.BgM, btnsnd = audio?.btnsnd };
        var panel = FrontUi.Panel(page, "Panel", new Vector2(0, 20), new Vector2(760, 560));
        FrontUi.Title(panel, "Title", "SETTINGS", new Vector2(0, -220), 60);

        FrontUi.Text(panel, "LanguageLabel", "LANGUAGE", new Vector2(-215, -120), new Vector2(240, 56), 30, align: TextAlign.Left);
        var dd = UiKit.Panel(panel, "LanguageDropdown", FrontUi.Steel, new Vector2(150, -120), new Vector2(300, 60));
        dd.Get<UiImage>()!.Outline = 2;
        dd.Get<UiImage>()!.OutlineColor = FrontUi.Outline;
        var dropdown = dd.Add(new UiDropdown { RowHeight = 44, VisibleRows = 6, FontSize = 26 });
        // A press opens the list (also from the keyboard focus); the arrows step through it without a pointer.
        var opener = dd.Add(new UiButton { ClickSound = false });
        opener.Bind("OpenLanguages", () => dd.Engine.Ui.ToggleDropdown(dropdown));
        FrontUi.Button(panel, "LanguagePrev_Btn", "‹", new Vector2(-35, -120), new Vector2(56, 60), "PrevLanguage",
            () => dropdown.Value = (dropdown.Value + dropdown.Options.Count - 1) % Math.Max(1, dropdown.Options.Count), ButtonKind.Secondary, 40);
        FrontUi.Button(panel, "LanguageNext_Btn", "›", new Vector2(335, -120), new Vector2(56, 60), "NextLanguage",
            () => dropdown.Value = (dropdown.Value + 1) % Math.Max(1, dropdown.Options.Count), ButtonKind.Secondary, 40);

        FrontUi.Text(panel, "MusicLabel", "MUSIC", new Vector2(-215, -10), new Vector2(240, 56), 30, align: TextAlign.Left);
        var musicOff = FrontUi.Button(panel, "MusicOff_Btn", "ON", new Vector2(150, -10), new Vector2(200, 64), nameof(setting_script.MusicOff), set.MusicOff, fontSize: 28);
        musicOff.Owner.Get<UiImage>()!.Color = UiTheme.Good;
        var musicOn = FrontUi.Button(panel, "MusicOn_Btn", "OFF", new Vector2(150, -10), new Vector2(200, 64), nameof(setting_script.MusicOn), set.MusicOn, ButtonKind.Secondary, 28);

        FrontUi.Text(panel, "SoundLabel", "SOUND", new Vector2(-215, 90), new Vector2(240, 56), 30, align: TextAlign.Left);
        var soundOff = FrontUi.Button(panel, "SoundOff_Btn", "ON", new Vector2(150, 90), new Vector2(200, 64), nameof(setting_script.SoundOff), set.SoundOff, fontSize: 28);
        soundOff.Owner.Get<UiImage>()!.Color = UiTheme.Good;
        var soundOn = FrontUi.Button(panel, "SoundOn_Btn", "OFF", new Vector2(150, 90), new Vector2(200, 64), nameof(setting_script.SoundOn), set.SoundOn, ButtonKind.Secondary, 28);

        var home = FrontUi.Button(panel, "Home_Btn", "DONE", new Vector2(165, 215), new Vector2(240, 72), nameof(setting_script.Home), set.Home);
        ControlsPageBuilder.Attach(page, panel, new Vector2(-165, 215), new Vector2(300, 72));
        FrontUi.BackOnEscape(page, home);
        // The open list draws over the rows below it, so the dropdown comes last.
        dd.Transform.SetAsLastSibling();

        set.MusicOff_btn = musicOff.Owner;
        set.MusicOn_btn = musicOn.Owner;
        set.Soundoff_btn = soundOff.Owner;
        set.SoundOn_btn = soundOn.Owner;
        set.languagesDropdown = dropdown;
        page.Add(set);
        return set;
    }
}
