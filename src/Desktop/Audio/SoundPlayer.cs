/*
 * Carries sound requests from the engine's audio bus to Raylib. Call Open once, Update after each
 * frame and Dispose at the end. Update moves the listener, drains the queued events, then
 * refreshes or retires what is still sounding. Play takes a voice from ClipOf, which builds and
 * caches clips, and Apply sets volume and pan through Placement. Sounds with a source id live in a
 * dictionary and keep their record; those with id 0 are one-shots whose records are pooled.
 */
using System.Numerics;
using Raylib_cs;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Turns the audio bus's requests into sound: clips synthesised from the catalog on first use, a few
/// voices per clip so plays overlap, sources that loop, volume from the listener, master and mute
/// settings, and distance fall-off and panning for placed sounds. Without a device it stays silent.
/// </summary>
public sealed unsafe class SoundPlayer : IDisposable
{
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Voices[0] owns the sample data and the others are aliases of it. Next is the voice the
    /// following play will take, going round in turn.
    /// </summary>
    private sealed class Clip
    {
        public Sound[] Voices = Array.Empty<Sound>();
        public int Next;
    }

    /// <summary>
    /// One sound in progress. Event is kept because Apply reads it again on each Update, which is
    /// how a later volume change takes effect. Active matters for sources; a one-shot counts as
    /// live while it is in its list.
    /// </summary>
    private sealed class Playing
    {
        public Sound Voice;
        public AudioEvent Event;
        public bool Active;
    }

    private readonly Engine _engine;
    /// <summary>
    /// A null value records a clip that could not be made, so it is not attempted again.
    /// </summary>
    private readonly Dictionary<string, Clip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Playing> _sources = new();
    private readonly List<Playing> _oneShots = new();
    private readonly Stack<Playing> _free = new();
    private readonly List<AudioEvent> _events = new();
    private bool _ready;
    /// <summary>
    /// The pose last written to the listener by FollowCamera. A listener that differs from it has
    /// been placed by the game.
    /// </summary>
    private Vector3 _autoPos;
    private Quaternion _autoRot = Quaternion.Identity;

    /// <summary>Plays "ui_click" on every UI press when the game registered that clip. Off when the game plays its own.</summary>
    public bool PlayUiClicks { get; set; } = true;

    public SoundPlayer(Engine engine) { _engine = engine; }

    public void Open()
    {
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) _engine.Log.Once("audio-device", "No audio device could be opened; the game runs silent", LogLevel.Warning);
        // Hooked up even when no device opened; Dispose unhooks it in both cases.
        _engine.Ui.Clicked += OnUiClicked;
    }

    /// <summary>
    /// Only queues the click on the bus, so it is heard at the next Update. A press without a
    /// button still clicks, while a button with ClickSound off does not.
    /// </summary>
    private void OnUiClicked(UiButton? button)
    {
        if (!PlayUiClicks || (button != null && !button.ClickSound)) return;
        if (_engine.Audio.Catalog.Contains("ui_click")) _engine.Audio.PlayOnce("ui_click");
    }

    /// <summary>After each frame: plays and stops what was asked, and keeps volumes and loops up to date.</summary>
    public void Update()
    {
        var bus = _engine.Audio;
        // Requests are thrown away while silent, or the queue would keep growing.
        if (!_ready) { bus.DiscardQueued(); return; }
        FollowCamera(bus);
        _events.Clear();
        bus.Drain(_events);
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case AudioEventKind.Play: Play(e); break;
                case AudioEventKind.Stop:
                    if (_sources.TryGetValue(e.SourceId, out var s) && s.Active) { Raylib.StopSound(s.Voice); s.Active = false; }
                    // Sounds played over that source go with it.
                    foreach (var o in _oneShots)
                        if (o.Event.OverSourceId == e.SourceId && e.SourceId != 0) Raylib.StopSound(o.Voice);
                    break;
                case AudioEventKind.Volume:
                    if (_sources.TryGetValue(e.SourceId, out var v)) v.Event.Volume = e.Volume;
                    break;
            }
        }
        foreach (var kv in _sources)
        {
            var p = kv.Value;
            if (!p.Active) continue;
            if (!Raylib.IsSoundPlaying(p.Voice))
            {
                // Raylib sounds do not repeat by themselves, so a finished loop is started again
                // here, while a finished plain source is only marked inactive and its record kept
                // for the next play.
                if (!p.Event.Loop) { p.Active = false; continue; }
                Raylib.PlaySound(p.Voice);
            }
            Apply(p, bus);
        }
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var p = _oneShots[i];
            if (!Raylib.IsSoundPlaying(p.Voice))
            {
                _oneShots.RemoveAt(i);
                _free.Push(p);
                continue;
            }
            Apply(p, bus);
        }
    }

    // The listener follows the main camera unless the game placed it itself.
    private void FollowCamera(AudioBus bus)
    {
        // Once the game moves the listener, the camera leaves it alone until the pose matches
        // again. Following starts only if the bus begins at the zero position and identity
        // rotation held here.
        if (bus.ListenerPosition != _autoPos || bus.ListenerRotation != _autoRot) return;
        var cam = CameraView.Main(_engine);
        if (cam == null) return;
        _autoPos = cam.Transform.Position;
        _autoRot = cam.Transform.Rotation;
        bus.ListenerPosition = _autoPos;
        bus.ListenerRotation = _autoRot;
    }

    private void Play(AudioEvent e)
    {
        if (e.Clip == null) return;
        var clip = ClipOf(e.Clip);
        if (clip == null) return;
        var voice = clip.Voices[clip.Next];
        // Four voices let four plays overlap; a fifth wraps to the first voice and cuts off
        // whatever it was playing.
        clip.Next = (clip.Next + 1) % clip.Voices.Length;
        Playing p;
        if (e.SourceId != 0)
        {
            if (!_sources.TryGetValue(e.SourceId, out p!)) { p = new Playing(); _sources[e.SourceId] = p; }
            else if (p.Active) Raylib.StopSound(p.Voice);
        }
        else
        {
            p = _free.Count > 0 ? _free.Pop() : new Playing();
            _oneShots.Add(p);
        }
        p.Voice = voice;
        p.Event = e;
        p.Active = true;
        Raylib.StopSound(voice);
        // A pitch of zero or less counts as unset and plays at normal speed. Pitch is fixed here
        // for the whole play; Apply does not touch it.
        Raylib.SetSoundPitch(voice, Math.Clamp(e.Pitch <= 0 ? 1f : e.Pitch, 0.1f, 4f));
        // Volume and pan go in before the sound starts, so it does not begin with those left by
        // the voice's previous play.
        Apply(p, _engine.Audio);
        Raylib.PlaySound(voice);
    }

    /// <summary>
    /// Returns the cached clip or makes it on first request. Null means there is nothing to play:
    /// the catalog gave no samples, threw, or returned an empty array.
    /// </summary>
    private Clip? ClipOf(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        float[]? samples = null;
        try { samples = _engine.Audio.Catalog.Make(name); }
        catch (Exception ex) { _engine.Log.Once("clip-fail:" + name, $"Sound {name} could not be made ({ex.Message})"); }
        if (samples == null || samples.Length == 0)
        {
            if (samples == null) _engine.Log.Once("clip-missing:" + name, $"Sound {name} is not in the catalog");
            _clips[name] = null;
            return null;
        }
        // Replaces NaN and infinite samples with silence and limits the rest to -1..1 before they
        // reach the device.
        for (int i = 0; i < samples.Length; i++) samples[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        Sound main;
        // Pins the array while Raylib copies it; the pointer is not valid after this block. With
        // one channel, the sample count equals the frame count.
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundCatalog.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            main = Raylib.LoadSoundFromWave(wave);
        }
        c = new Clip { Voices = new Sound[VoicesPerClip] };
        c.Voices[0] = main;
        for (int i = 1; i < VoicesPerClip; i++) c.Voices[i] = Raylib.LoadSoundAlias(main);
        _clips[name] = c;
        return c;
    }

    private static void Apply(Playing p, AudioBus bus)
    {
        ref var e = ref p.Event;
        bool muted = e.IsMusic ? bus.MusicMuted : bus.SoundMuted;
        // Three factors, each limited to 0..1: a volume of 0.8 with listener 1 and master 0.5
        // gives 0.4. Muting sets zero but lets the sound run on, so unmuting picks it up midway.
        float volume = muted ? 0f : Math.Clamp(e.Volume, 0f, 1f) * Math.Clamp(bus.ListenerVolume, 0f, 1f) * Math.Clamp(bus.MasterVolume, 0f, 1f);
        float pan = 0.5f;
        float spatial = Math.Clamp(e.Spatial, 0f, 1f);
        if (spatial > 0 && volume > 0)
        {
            var (gain, side) = Placement(e.Position, bus.ListenerPosition, bus.ListenerRotation, e.MaxDistance);
            // Spatial blends between flat and placed sound. With gain 0.2, side 1 and spatial 0.5,
            // volume is multiplied by 0.6 and pan becomes 0.25.
            volume *= 1f + (gain - 1f) * spatial;
            // Raylib's pan is the left share: 1 is all left, 0 all right.
            pan = 0.5f - 0.5f * side * spatial;
        }
        Raylib.SetSoundVolume(p.Voice, volume);
        Raylib.SetSoundPan(p.Voice, pan);
    }

    /// <summary>Linear fall-off to silence at the maximum distance, and how far right (+1) or left (−1) the sound is.</summary>
    public static (float gain, float side) Placement(Vector3 source, Vector3 listener, Quaternion listenerRotation, float maxDistance)
    {
        var to = source - listener;
        float dist = to.Length();
        // A distance of zero or less falls back to 40. Gain is full within 1 unit, then falls
        // evenly: at 20.5 of 40 it is 0.5. The 0.01 floor avoids dividing by zero when the maximum
        // is 1.
        float max = maxDistance > 0 ? maxDistance : 40f;
        float gain = Math.Clamp(1f - (dist - 1f) / MathF.Max(0.01f, max - 1f), 0f, 1f);
        // A source on top of the listener has no direction, so it is centred and the division
        // below is avoided.
        if (dist < 1e-4f) return (gain, 0f);
        // Turning the direction by the inverse rotation puts it in the listener's own axes, where
        // X points right.
        var local = Vector3.Transform(to / dist, Quaternion.Inverse(listenerRotation));
        return (gain, Math.Clamp(local.X, -1f, 1f));
    }

    public void Dispose()
    {
        _engine.Ui.Clicked -= OnUiClicked;
        if (!_ready) return;
        foreach (var c in _clips.Values)
        {
            if (c == null) continue;
            // Aliases go before Voices[0], whose data they share, and the device closes last.
            // Clearing _ready makes a second Dispose stop early.
            for (int i = 1; i < c.Voices.Length; i++) Raylib.UnloadSoundAlias(c.Voices[i]);
            Raylib.UnloadSound(c.Voices[0]);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
