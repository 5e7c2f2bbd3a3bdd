using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Scenes;

/// <summary>
/// A scene's sound set-up in one call: the background track through the run's
/// <see cref="MusicPlayer"/>, the button-click source and the result pages' completion music, all
/// under one <c>audiocontrol</c> that applies the music and sound settings.
/// </summary>
public static class SceneAudio
{
    public static audiocontrol Build(Engine e, string? music, string? completion = GameSounds.MusicComplete)
    {
        var audio = e.Create("Audio");
        var click = e.Create("BtnSound", audio).Add(new AudioSource { Clip = GameSounds.UiClick, Spatial = 0f });
        AudioSource? comp = null;
        if (completion != null)
        {
            // Silent until a result page enables it.
            comp = e.Create("CompSound", audio).Add(new AudioSource { Clip = completion, IsMusic = true, Spatial = 0f, PlayWhenEnabled = true });
            comp.Enabled = false;
        }
        var bgm = music != null ? MusicPlayer.Of(e).Play(music) : null;
        return audio.Add(new audiocontrol { BgM = bgm, btnsnd = click, compSource = comp });
    }
}
