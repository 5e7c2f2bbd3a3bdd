using ZombieSiege.Platform;

namespace ZombieSiege.Game;

/// <summary>
/// The one music source of a run, on an object kept across scene loads. A scene asks for its track
/// through <see cref="SceneMusic"/>; when the next scene asks for the same track it plays on without
/// a restart, another track replaces it, and a scene that asks for none silences it.
/// </summary>
public sealed class MusicPlayer : Component
{
    private readonly AudioSource _source;
    private SceneMusic? _claim;
    private Action<Scene>? _onSceneLoaded;

    private MusicPlayer(AudioSource source) { _source = source; }

    /// <summary>The track playing, or null.</summary>
    public string? Track { get; private set; }
    public float Volume => _source.Volume;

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

    // Asked for while its object was still being set up: start once it is live.
    public override void OnEnabled()
    {
        if (Track != null && !_source.IsPlaying) _source.Play();
    }

    public override void OnDestroyed()
    {
        if (_onSceneLoaded != null) Engine.SceneLoaded -= _onSceneLoaded;
    }

    /// <summary>Plays <paramref name="clip"/> looped at <paramref name="volume"/>; the same track already playing just takes the volume.</summary>
    public void Play(string clip, float volume = 1f, SceneMusic? claim = null)
    {
        _claim = claim;
        if (Track == clip)
        {
            if (_source.Volume != volume) _source.SetVolume(volume);
            return;
        }
        _source.Stop();
        _source.Clip = clip;
        _source.SetVolume(volume);
        Track = clip;
        if (_source.IsLive) _source.Play();
    }

    public void SetVolume(float volume) => _source.SetVolume(volume);

    public void Stop()
    {
        _claim = null;
        if (Track == null) return;
        Track = null;
        _source.Stop();
    }

    internal void Release(SceneMusic claim, bool sceneEnding)
    {
        if (_claim != claim) return;
        // Leaving the scene: the next one decides whether the track goes on.
        if (sceneEnding) _claim = null;
        else Stop();
    }

    internal bool IsClaimedBy(SceneMusic m) => _claim == m;

    private void SceneLoaded(Scene scene)
    {
        if (_claim == null || _claim.Owner.Scene != scene) Stop();
    }
}

/// <summary>
/// A scene's background music: while enabled, the run's <see cref="MusicPlayer"/> plays
/// <see cref="Track"/>. Disabling it stops the music; setting <see cref="Volume"/> turns it down
/// while it plays (the settings' music switch).
/// </summary>
public sealed class SceneMusic : Component
{
    private float _volume = 1f;

    public string Track = GameSounds.MusicMenu;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (IsLive && Engine.Services.Get<MusicPlayer>() is { } p && p.IsClaimedBy(this)) p.SetVolume(value);
        }
    }

    public override void OnEnabled() => MusicPlayer.Of(Engine).Play(Track, _volume, this);

    public override void OnDisabled()
    {
        if (Engine.Services.Get<MusicPlayer>() is { } p) p.Release(this, Owner.Scene.IsUnloaded);
    }
}
