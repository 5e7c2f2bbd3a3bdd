using ZombieSiege.Game;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Audio;

public class MusicPlayerTests
{
    private static SceneBuilder WithMusic(string? track) => s =>
    {
        var o = s.Engine.Create("Bgm");
        if (track != null) o.Add(new SceneMusic { Track = track });
    };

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
        h.Engine.Scenes.Register("Menu2", WithMusic(GameSounds.MusicMenu));
        h.Engine.Scenes.Register("Level1", WithMusic(GameSounds.MusicLevel));
        h.Engine.Scenes.Register("Quiet", WithMusic(null));

        h.Load("Menu").Frame();
        var play = Assert.Single(Events(h));
        Assert.Equal((AudioEventKind.Play, GameSounds.MusicMenu), (play.Kind, play.Clip));
        Assert.True(play.IsMusic && play.Loop);
        Assert.Equal(0f, play.Spatial);

        h.Load("Menu2").Frame(3);
        Assert.Empty(Events(h));

        h.Load("Level1").Frame();
        var swap = Events(h);
        Assert.Equal(new[] { AudioEventKind.Stop, AudioEventKind.Play }, swap.Select(e => e.Kind));
        Assert.Equal(GameSounds.MusicLevel, swap[1].Clip);

        h.Load("Quiet").Frame();
        Assert.Equal(AudioEventKind.Stop, Assert.Single(Events(h)).Kind);
        Assert.Null(MusicPlayer.Of(h.Engine).Track);
        Assert.Single(h.Engine.KeptObjects, o => o.Name == "MusicPlayer");
    }

    [Fact]
    public void Turning_the_music_down_reaches_the_playing_track_and_disabling_it_stops_it()
    {
        SceneMusic bgm = null!;
        var h = new Harness(registerGame: false).Scene("Menu", s => bgm = s.Engine.Create("Bgm").Add(new SceneMusic { Track = GameSounds.MusicMenu }));
        h.Frame();
        Events(h);

        bgm.Volume = 0f;
        var down = Assert.Single(Events(h));
        Assert.Equal((AudioEventKind.Volume, 0f, true), (down.Kind, down.Volume, down.IsMusic));

        bgm.Enabled = false;
        Assert.Equal(AudioEventKind.Stop, Assert.Single(Events(h)).Kind);
        Assert.Null(MusicPlayer.Of(h.Engine).Track);

        // Back on: it starts again at the volume it was left at.
        bgm.Enabled = true;
        var again = Assert.Single(Events(h));
        Assert.Equal((AudioEventKind.Play, 0f), (again.Kind, again.Volume));
    }
}
