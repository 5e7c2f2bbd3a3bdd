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
    public float Speed = 1f;
    /// <summary>Name of the clip now playing (free text for figures and the camera rig).</summary>
    public string State = "Idle";
    /// <summary>How far through the current clip, in clip lengths (1 = played once).</summary>
    public float NormalizedTime;
    /// <summary>Length of the current clip, seconds.</summary>
    public float ClipLength = 1f;

    public void SetInt(string name, int value) => _ints[name] = value;
    public int GetInt(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerCount++;
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    /// <summary>Takes the trigger: true once per firing.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>How many triggers were fired (tests read it).</summary>
    public int TriggerCount { get; private set; }

    /// <summary>Starts a clip from its beginning.</summary>
    public void Play(string state, float length = 1f)
    {
        State = state;
        ClipLength = MathF.Max(0.01f, length);
        NormalizedTime = 0f;
    }

    public override void OnFrame()
    {
        NormalizedTime += Engine.Clock.Dt * Speed / ClipLength;
    }

    public void ResetForReuse()
    {
        _ints.Clear(); _floats.Clear(); _bools.Clear(); _triggers.Clear();
        Speed = 1f; State = "Idle"; NormalizedTime = 0f; ClipLength = 1f; TriggerCount = 0;
    }
}
