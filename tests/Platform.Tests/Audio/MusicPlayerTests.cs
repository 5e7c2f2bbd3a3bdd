/*
 * Follows background music through scene loads by reading the audio events the engine queues. Each
 * test builds a harness without the game's own scenes, registers small ones that ask for a track,
 * steps frames, then drains the queue. The player lives on a kept object, so it outlasts the
 * scenes and can tell whether the next one wants the same track, another or none.
 */
using ZombieSiege.Game.Core;
using ZombieSiege.Game.Frontend;
using ZombieSiege.Game.Play;
using ZombieSiege.Game.Scenes;
using ZombieSiege.Game.Sound;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Audio;

public class MusicPlayerTests
{
    /// <summary>
    /// A null track builds a scene that does not touch the player at all, which is how a scene
    /// without music is represented.
    /// </summary>
    private static SceneBuilder WithMusic(string? track) => s =>
    {
        if (track != null) MusicPlayer.Of(s.Engine).Play(track);
    };

    /// <summary>
    /// Draining empties the queue, so each call returns what happened since the previous call. The
    /// order of loads and calls in the tests depends on this.
    /// </summary>
    private static List<AudioEvent> Events(Harness h)
    {
        var list = new List<AudioEvent>();
        h.Engine.Audio.Drain(list);
        return list;
    }

    [Fact]
    public void The_same_track_plays_on_across_scenes_another_replaces_it_and_a_scene_without_music_silences_it()
    {
        var h = new Harness(registerGame: false);
        h.Engine.Scenes.Register("Menu", WithMusic(GameSounds.MusicMenu));
        h.Engine.Scenes.Register("GunSelection", WithMusic(GameSounds.MusicMenu));
        h.Engine.Scenes.Register("Level1", WithMusic(GameSounds.MusicLevel));
        h.Engine.Scenes.Register("Quiet", WithMusic(null));

        h.Load("Menu").Frame();
        var play = Assert.Single(Events(h));
        Assert.Equal((AudioEventKind.Play, GameSounds.MusicMenu), (play.Kind, play.Clip));
        Assert.True(play.IsMusic && play.Loop);
        Assert.Equal(0f, play.Spatial);

        // Both scenes ask for the same track, so three frames after the load there is neither a
        // stop nor a second play.
        h.Load("GunSelection").Frame(3);
        Assert.Empty(Events(h));

        h.Load("Level1").Frame();
        var swap = Events(h);
        // The order matters: the old track stops before the new one starts, so the two do not
        // overlap.
        Assert.Equal(new[] { AudioEventKind.Stop, AudioEventKind.Play }, swap.Select(e => e.Kind));
        Assert.Equal(GameSounds.MusicLevel, swap[1].Clip);

        h.Load("Quiet").Frame();
        Assert.Equal(AudioEventKind.Stop, Assert.Single(Events(h)).Kind);
        Assert.Null(MusicPlayer.Of(h.Engine).Track);
        // After four scenes there is still one player object, so asking for it again finds the
        // existing one.
        Assert.Single(h.Engine.KeptObjects, o => o.Name == "MusicPlayer");
    }

    [Fact]
    public void The_completion_music_replaces_the_track_and_the_next_scene_starts_its_own_again()
    {
        audiocontrol audio = null!;
        var h = new Harness(registerGame: false);
        h.Engine.Scenes.Register("Level1", s => audio = SceneAudio.Build(s.Engine, GameSounds.MusicLevel));
        h.Engine.Scenes.Register("Level2", s => SceneAudio.Build(s.Engine, GameSounds.MusicLevel));
        h.Load("Level1").Frame(2);
        Assert.Equal(GameSounds.MusicLevel, Assert.Single(Events(h)).Clip);

        audio.PlayIsComplete();
        var swap = Events(h);
        Assert.Contains(swap, e => e.Kind == AudioEventKind.Stop && e.Clip == GameSounds.MusicLevel);
        var stinger = Assert.Single(swap, e => e.Kind == AudioEventKind.Play);
        Assert.Equal(GameSounds.MusicComplete, stinger.Clip);
        // The completion piece counts as music but plays once, unlike the looping level track.
        Assert.True(stinger.IsMusic && !stinger.Loop);

        h.Load("Level2").Frame(2);
        Assert.Contains(Events(h), e => e.Kind == AudioEventKind.Play && e.Clip == GameSounds.MusicLevel);
    }

    [Fact]
    public void With_music_off_no_track_starts_and_clicks_stay_sound_not_music()
    {
        var h = new Harness(registerGame: false);
        // A stored 1 turns music off here, and it has to be set before the scene builds its audio.
        h.Store.SetInt(StoreKeys.Music, 1);
        h.Scene("Menu", s => SceneAudio.Build(s.Engine, GameSounds.MusicMenu)).Frame(2);
        Assert.DoesNotContain(Events(h), e => e.Kind == AudioEventKind.Play);
        Assert.False(MusicPlayer.Of(h.Engine).Source.Enabled);

        h.Engine.Find("Audio")!.Get<audiocontrol>()!.btnsnd!.PlayOneShot(GameSounds.UiClick);
        var click = Assert.Single(Events(h));
        Assert.False(click.IsMusic);
    }
}
