/*
 * Turns lifecycle hooks into text lines so tests can assert their order. A hook writes its line
 * before running its optional action, so whatever the action sets off is logged after it, and
 * probes sharing one list give one merged sequence.
 */
using ZombieSiege.Platform;

namespace ZombieSiege.Platform.Tests.Engine;

/// <summary>Writes "name:hook" into a shared journal; optional actions run inside hooks.</summary>
internal class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? WhenCreated, WhenEnabled, WhenFirstRun, WhenFrame, WhenDestroyed;
    public int Frames;

    /// <summary>
    /// An empty label falls back to the owner's name, giving lines like "A:destroyed".
    /// </summary>
    private string Id => Label.Length > 0 ? Label : Owner.Name;
    private void Note(string hook) => Journal.Add(Id + ":" + hook);

    public override void OnCreated() { Note("created"); WhenCreated?.Invoke(this); }
    public override void OnEnabled() { Note("enabled"); WhenEnabled?.Invoke(this); }
    public override void OnFirstRun() { Note("first"); WhenFirstRun?.Invoke(this); }
    public override void OnFrame() { Frames++; Note("frame"); WhenFrame?.Invoke(this); }
    public override void OnLateFrame() => Note("late");
    public override void OnDisabled() => Note("disabled");
    public override void OnDestroyed() { Note("destroyed"); WhenDestroyed?.Invoke(this); }
}
