using ZombieSiege.Game.Core;
using ZombieSiege.Platform;

namespace ZombieSiege.Game.Sound;

/// <summary>
/// The one music source of a run, on an object kept across scene loads. A scene's builder asks for
/// its track with <see cref="Play"/> and hands the returned source to its <c>audiocontrol</c> as the
/// background music, which then switches it by the stored setting as for any source. When the next
/// scene asks for the same track it plays on without a restart, another track replaces it, and a
/// scene that asks for none silences it.
/// </summary>
public sealed class MusicPlayer : Component
{
    private readonly AudioSource _source;
    private Scene? _claim;
    private Action<Scene>? _onSceneLoaded;

    private MusicPlayer(AudioSource source) { _source = source; }

    /// <summary>The track asked for in this scene, or null.</summary>
    public string? Track { get; private set; }
    /// <summary>The looping music source (music flag set, heard the same everywhere).</summary>
    public AudioSource Source => _source;

    /// <summary>The run's player, made (and kept) on first use.</summary>
    public static MusicPlayer Of(Engine engine)
    {
        var existing = engine.Services.Get<MusicPlayer>();
        if (existing != null && !existing.Owner.IsGone) return existing;
        var obj = engine.Create("MusicPlayer");
        engine.KeepAcrossLoads(obj);
        var source = obj.Add(new AudioSource { IsMusic = true, Loop = true, Spatial = 0f });
        var player = obj.Add(new MusicPlayer(source));
        player._onSceneLoaded = player.SceneLoaded;
        engine.SceneLoaded += player._onSceneLoaded;
        engine.Services.Set(player);
        return player;
    }

    public override void OnDestroyed()
    {
        if (_onSceneLoaded != null) Engine.SceneLoaded -= _onSceneLoaded;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> looped for the active scene and returns the source. The same
    /// track already playing goes on; with music switched off in the settings nothing starts.
    /// </summary>
    public AudioSource Play(string clip, float volume = 1f)
    {
        _claim = Engine.ActiveScene;
        bool same = Track == clip && _source.IsPlaying;
        if (!same) _source.Stop();
        _source.Clip = clip;
        Track = clip;
        if (_source.Volume != volume) _source.SetVolume(volume);
        // Starts when the source goes live: at once, after the scene build, or when a page that
        // played the completion music had switched it off.
        _source.PlayWhenEnabled = !MusicOff;
        if (!_source.Enabled) _source.Enabled = true;
        else if (!same && _source.IsLive && _source.PlayWhenEnabled) _source.Play();
        return _source;
    }

    public void Stop()
    {
        _claim = null;
        Track = null;
        _source.Stop();
    }

    private bool MusicOff => Engine.Store.GetInt(StoreKeys.Music, 0) != 0;

    private void SceneLoaded(Scene scene)
    {
        if (_claim != scene) Stop();
    }
}
