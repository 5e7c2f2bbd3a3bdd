namespace ZombieSiege.Platform;

/// <summary>
/// Parameters that drive an object's motion (integers, floats, bools, triggers) and the current
/// clip's normalised time. Figures read it to pose themselves; game code sets "AnimState" and fires
/// "Attack". A trigger stays set until a figure consumes it or it is reset.
/// </summary>
public sealed class Animator : Component, IReusable
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    // Sized up front: a figure's first blow must not grow the set mid-fight.
    private readonly HashSet<string> _triggers = new(4, StringComparer.Ordinal);

    /// <summary>Playback speed multiplier of the current clip.</summary>
    public float Speed { get => _speed; set { Settle(); _speed = value; } }
    /// <summary>Name of the clip now playing (free text for figures and the camera rig).</summary>
    public string State = "Idle";
    /// <summary>How far through the current clip, in clip lengths (1 = played once): game time while live, times the speed, over the length.</summary>
    public float NormalizedTime
    {
        get => _played + (_counting ? (Engine.Clock.Time - _since) * _speed / _length : 0f);
        set { _played = value; Restart(); }
    }
    /// <summary>Length of the current clip, seconds.</summary>
    public float ClipLength { get => _length; set { Settle(); _length = value; } }

    // The clip's time is worked out when read, not added up each frame: a crowd's animators then cost
    // nothing per frame. What was played up to the game time _since is in _played.
    private float _speed = 1f, _length = 1f, _played, _since;
    private bool _counting;

    // The integer asked for last, beside the animator's other fields: a figure reads its state every
    // frame, and a crowd's dictionaries are cold memory.
    private string? _lastInt;
    private int _lastIntValue;
    private bool _anyTrigger;

    public void SetInt(string name, int value)
    {
        _ints[name] = value;
        if (string.Equals(name, _lastInt, StringComparison.Ordinal)) _lastIntValue = value;
    }

    public int GetInt(string name)
    {
        if (ReferenceEquals(name, _lastInt)) return _lastIntValue;
        _lastIntValue = _ints.TryGetValue(name, out var v) ? v : 0;
        _lastInt = name;
        return _lastIntValue;
    }
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        _anyTrigger = true;
        TriggerCount++;
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    /// <summary>Takes the trigger: true once per firing.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_anyTrigger) return false;
        bool had = _triggers.Remove(name);
        _anyTrigger = _triggers.Count > 0;
        return had;
    }

    /// <summary>How many triggers were fired (tests read it).</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Starts a clip from its beginning.</summary>
    public void Play(string state, float length = 1f)
    {
        State = state;
        _length = MathF.Max(0.01f, length);
        _played = 0f;
        Restart();
    }

    public override void OnEnabled()
    {
        _counting = true;
        _since = Engine.Clock.Time;
    }

    public override void OnDisabled()
    {
        Settle();
        _counting = false;
    }

    private void Settle()
    {
        if (!_counting) return;
        float now = Engine.Clock.Time;
        _played += (now - _since) * _speed / _length;
        _since = now;
    }

    private void Restart()
    {
        if (_counting) _since = Engine.Clock.Time;
    }

    public void ResetForReuse()
    {
        _ints.Clear(); _floats.Clear(); _bools.Clear(); _triggers.Clear();
        _lastInt = null; _lastIntValue = 0; _anyTrigger = false;
        _speed = 1f; State = "Idle"; _played = 0f; _length = 1f; TriggerCount = 0;
        Restart();
    }
}
