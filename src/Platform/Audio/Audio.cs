using System.Numerics;

namespace ZombieSiege.Platform;

/// <summary>
/// Every sound of the game by name, with a generator that synthesises its samples (mono, 22050 Hz)
/// on demand. Game code registers sounds; the desktop asks for samples when it opens the audio device.
/// </summary>
public sealed class SoundCatalog
{
    public const int SampleRate = 22050;
    private readonly Dictionary<string, (float length, Func<float[]> make)> _sounds = new(StringComparer.Ordinal);

    public void Register(string name, float length, Func<float[]> make) => _sounds[name] = (length, make);
    public bool Contains(string name) => _sounds.ContainsKey(name);
    public float LengthOf(string name) => _sounds.TryGetValue(name, out var s) ? s.length : 0f;
    public float[]? Make(string name) => _sounds.TryGetValue(name, out var s) ? s.make() : null;
    public IEnumerable<string> Names => _sounds.Keys;
}

public enum AudioEventKind { Play, Stop, Volume }

/// <summary>One request for the sound device; the desktop drains them after each frame.</summary>
public struct AudioEvent
{
    public AudioEventKind Kind;
    public int SourceId;
    public string Clip;
    public float Volume;
    public float Pitch;
    public bool Loop;
    /// <summary>0: heard the same everywhere (UI, music); 1: placed at <see cref="Position"/>.</summary>
    public float Spatial;
    public Vector3 Position;
    public float MaxDistance;
    /// <summary>Music is switched by the music setting, the rest by the sound setting.</summary>
    public bool IsMusic;
    /// <summary>A sound played over its source (<see cref="AudioSource.PlayOver"/>): that source's stop ends it too.</summary>
    public int OverSourceId;
}

/// <summary>
/// The sound side of a run: the listener volume (0 mutes everything), the catalog, the listener's
/// place, and the queue of play and stop requests that the desktop turns into sound.
/// </summary>
public sealed class AudioBus
{
    private readonly List<AudioEvent> _events = new();
    private int _nextSource = 1;

    public SoundCatalog Catalog { get; } = new();

    /// <summary>The listener volume, 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;
    public bool MusicMuted { get; set; }
    public bool SoundMuted { get; set; }
    /// <summary>Desktop master volume setting, 0..1, on top of the listener volume.</summary>
    public float MasterVolume { get; set; } = 1f;

    public Vector3 ListenerPosition { get; set; }
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Counts of plays per clip in this run (tests read them).</summary>
    public Dictionary<string, int> PlayCounts { get; } = new(StringComparer.Ordinal);

    internal int NewSourceId() => _nextSource++;

    /// <summary>Every clip asked to play, by name (subtitles listen for spoken lines).</summary>
    public event Action<string>? Played;

    public void Push(AudioEvent e)
    {
        if (e.Kind == AudioEventKind.Play && e.Clip != null)
        {
            PlayCounts[e.Clip] = PlayCounts.TryGetValue(e.Clip, out var n) ? n + 1 : 1;
            Played?.Invoke(e.Clip);
        }
        // A run without a sound device must not grow this list without bound.
        if (_events.Count < 4096) _events.Add(e);
    }

    /// <summary>Takes the queued requests (the desktop calls this once a frame).</summary>
    public void Drain(List<AudioEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    public void DiscardQueued() => _events.Clear();

    /// <summary>A one-off sound not tied to an object (UI clicks).</summary>
    public void PlayOnce(string clip, float volume = 1f, bool isMusic = false) =>
        Push(new AudioEvent { Kind = AudioEventKind.Play, SourceId = 0, Clip = clip, Volume = volume, Pitch = 1f, IsMusic = isMusic });
}

/// <summary>A sound emitter on an object.</summary>
public sealed class AudioSource : Component, IReusable
{
    private int _id;
    private float _startedAt = float.NegativeInfinity;
    private float _length;

    public string? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayWhenEnabled;
    public bool IsMusic;
    /// <summary>0: heard everywhere alike; 1: fully placed in the world.</summary>
    public float Spatial = 1f;
    public float MinDistance = 1f;
    public float MaxDistance = 40f;

    public bool IsPlaying =>
        (Clip != null && (Loop ? _startedAt > float.NegativeInfinity : Engine.Clock.UnscaledTime < _startedAt + _length / MathF.Max(0.05f, Pitch)))
        || Engine.Clock.UnscaledTime < _overUntil;

    // When the last sound played over this source ends (unscaled seconds).
    private float _overUntil = float.NegativeInfinity;

    public override void OnCreated() => _id = Engine.Audio.NewSourceId();

    public void ResetForReuse()
    {
        _id = 0; _startedAt = float.NegativeInfinity; _length = 0f; _overUntil = float.NegativeInfinity;
        Clip = null; Volume = 1f; Pitch = 1f; Loop = false; PlayWhenEnabled = false; IsMusic = false;
        Spatial = 1f; MinDistance = 1f; MaxDistance = 40f;
    }

    public override void OnEnabled()
    {
        if (PlayWhenEnabled) Play();
    }

    public override void OnDisabled() => Stop();
    public override void OnDestroyed() => Stop();

    public void Play()
    {
        if (Clip == null || !IsLive) return;
        _length = Engine.Audio.Catalog.LengthOf(Clip);
        _startedAt = Engine.Clock.UnscaledTime;
        Engine.Audio.Push(MakeEvent(AudioEventKind.Play, Clip));
    }

    /// <summary>Plays a clip over whatever this source plays.</summary>
    public void PlayOneShot(string clip, float volumeScale = 1f)
    {
        if (!IsLive) return;
        var e = MakeEvent(AudioEventKind.Play, clip);
        e.Loop = false;
        e.SourceId = 0;
        e.Volume *= volumeScale;
        Engine.Audio.Push(e);
    }

    /// <summary>
    /// Plays a clip once on top of whatever this source plays, with the source's settings; unlike a
    /// one-shot it belongs to the source, so <see cref="Stop"/> cuts it too.
    /// </summary>
    public void PlayOver(string clip)
    {
        if (!IsLive) return;
        var e = MakeEvent(AudioEventKind.Play, clip);
        e.Loop = false;
        e.SourceId = 0;
        e.OverSourceId = _id;
        Engine.Audio.Push(e);
        float until = Engine.Clock.UnscaledTime + Engine.Audio.Catalog.LengthOf(clip) / MathF.Max(0.05f, Pitch);
        if (until > _overUntil) _overUntil = until;
    }

    /// <summary>Changes the volume, also of the sound this source is playing now.</summary>
    public void SetVolume(float volume)
    {
        Volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (_startedAt != float.NegativeInfinity && IsLive)
            Engine.Audio.Push(new AudioEvent { Kind = AudioEventKind.Volume, SourceId = _id, Clip = Clip ?? "", Volume = Volume, IsMusic = IsMusic });
    }

    public void Stop()
    {
        if (_startedAt == float.NegativeInfinity && _overUntil == float.NegativeInfinity) return;
        _startedAt = float.NegativeInfinity;
        _overUntil = float.NegativeInfinity;
        Engine.Audio.Push(new AudioEvent { Kind = AudioEventKind.Stop, SourceId = _id, Clip = Clip ?? "" });
    }

    private AudioEvent MakeEvent(AudioEventKind kind, string clip) => new()
    {
        Kind = kind, SourceId = _id, Clip = clip, Volume = Volume, Pitch = Pitch, Loop = Loop,
        Spatial = Spatial, Position = Transform.Position, MaxDistance = MaxDistance, IsMusic = IsMusic,
    };
}
