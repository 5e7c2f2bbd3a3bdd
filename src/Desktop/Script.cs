/*
 * Turns a text script into checked steps and plays them against a running engine, one after
 * another. ScriptParser makes the list, and ScriptRunner walks it once with a single index.
 * RunSession calls the runner's BeforeStep ahead of a frame; waits, keys and quit are settled
 * there, while the other steps are parked and carried out by BeforeFrame inside that frame, which
 * then moves the index on. A failure before the frame is thrown, and one inside it is stored in
 * Failure, which RunSession reads after the frame.
 */
using System.Globalization;
using ZombieSiege.Game;
using ZombieSiege.Platform;

namespace ZombieSiege.Desktop;

/// <summary>
/// Wait, WaitScene, WaitActive, Key, Hold and Quit are handled in ScriptRunner.BeforeStep. Any
/// other kind falls to its default branch and needs a case in RunInFrame, or the step passes
/// without doing anything.
/// </summary>
public enum StepKind { Wait, WaitScene, WaitActive, Press, Key, Hold, Dropdown, AdClose, AdReward, KillAll, Die, Quit }

/// <summary>One line of a script, checked when the script is read.</summary>
public sealed record ScriptStep(int Line, string Text, StepKind Kind, string Name = "", int? Argument = null, float Seconds = 0f, Key Key = Key.None);

/// <summary>A step that cannot be done: the run stops with exit code 3.</summary>
public sealed class StepFailedException : Exception
{
    public StepFailedException(ScriptStep step, string why) : base($"script line {step.Line}: '{Echo.Cut(step.Text)}' failed: {Echo.Cut(why)}") { }
}

public static class ScriptParser
{
    /// <summary>
    /// Seconds that wait-scene and wait-active allow when the line gives no limit of its own.
    /// </summary>
    public const float DefaultTimeout = 60f;

    /// <summary>Reads every line; a bad one throws <see cref="UsageException"/> naming the file and line.</summary>
    public static List<ScriptStep> Parse(string source, string fileName)
    {
        var steps = new List<ScriptStep>();
        // Files with CRLF endings work too: the carriage return left at the end of each piece goes
        // with the Trim below.
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            // A # starts a comment anywhere in the line, even inside a word, so no name in a
            // script can contain one.
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            // ParseLine's messages carry no position; the catch puts file and line in front, so a
            // bad first line of a.txt reads "a.txt:1: ...".
            try
            {
                // A step is words and numbers: a control character (a NUL the number reader would skip) means a broken file.
                foreach (char c in text)
                    if (char.IsControl(c) && c != '\t') throw new UsageException($"control character in '{Echo.Cut(text)}'");
                steps.Add(ParseLine(i + 1, text));
            }
            catch (UsageException e) { throw new UsageException($"{Echo.Cut(fileName)}:{i + 1}: {e.Message}"); }
        }
        return steps;
    }

    private static ScriptStep ParseLine(int line, string text)
    {
        // A null separator splits on any white space, tabs included. Parse passes only trimmed,
        // non-empty text, so w[0] exists.
        var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = w[0];
        // Checks the number of words after the verb, so "hold" with its key and seconds counts as
        // 2. It must run before w[1] or w[2] is read.
        void Count(int min, int max)
        {
            if (w.Length - 1 < min || w.Length - 1 > max)
                throw new UsageException(min == max ? $"{Echo.Cut(verb)} takes {min} argument(s)" : $"{Echo.Cut(verb)} takes {min} to {max} arguments");
        }
        float Seconds(string s) => CommandLine.ParseFloat(verb, s, 0f, 1e6f);
        switch (verb)
        {
            case "wait":
                Count(1, 1);
                return new ScriptStep(line, text, StepKind.Wait, Seconds: Seconds(w[1]));
            case "wait-scene":
            case "wait-active":
                Count(1, 2);
                return new ScriptStep(line, text, verb == "wait-scene" ? StepKind.WaitScene : StepKind.WaitActive, w[1],
                    Seconds: w.Length > 2 ? Seconds(w[2]) : DefaultTimeout);
            case "press":
                Count(1, 2);
                return new ScriptStep(line, text, StepKind.Press, w[1], w.Length > 2 ? CommandLine.ParseInt(verb, w[2]) : null);
            case "key":
                Count(1, 1);
                return new ScriptStep(line, text, StepKind.Key, Key: KeyOf(w[1]));
            case "hold":
                Count(2, 2);
                return new ScriptStep(line, text, StepKind.Hold, Key: KeyOf(w[1]), Seconds: Seconds(w[2]));
            case "dropdown":
                Count(2, 2);
                int index = CommandLine.ParseInt(verb, w[2]);
                // Only the lower bound can be checked here; the number of entries is known once
                // the dropdown is found, in RunInFrame.
                if (index < 0) throw new UsageException("dropdown index must not be negative");
                return new ScriptStep(line, text, StepKind.Dropdown, w[1], index);
            case "ad":
                Count(1, 1);
                return w[1] switch
                {
                    "close" => new ScriptStep(line, text, StepKind.AdClose),
                    "reward" => new ScriptStep(line, text, StepKind.AdReward),
                    _ => throw new UsageException($"ad takes close or reward, not '{Echo.Cut(w[1])}'"),
                };
            case "kill-all": Count(0, 0); return new ScriptStep(line, text, StepKind.KillAll);
            case "die": Count(0, 0); return new ScriptStep(line, text, StepKind.Die);
            case "quit": Count(0, 0); return new ScriptStep(line, text, StepKind.Quit);
            default:
                throw new UsageException($"unknown step '{Echo.Cut(verb)}'");
        }
    }

    private static Key KeyOf(string name) =>
        InputState.TryParseKey(name, out var k) ? k : throw new UsageException($"unknown key '{Echo.Cut(name)}'");
}

/// <summary>
/// Plays a script against a running engine, the same in a window and headless. The host calls
/// <see cref="BeforeStep"/> before each frame; presses and game commands happen inside the frame, where
/// a real click would, through the frame system hook. Waits count run time (unscaled), so a paused game
/// cannot stall a script forever.
/// </summary>
public sealed class ScriptRunner : IFrameSystem
{
    private readonly List<ScriptStep> _steps;
    /// <summary>
    /// The step in progress. BeforeStep moves it past steps it settles itself, BeforeFrame past the
    /// parked ones.
    /// </summary>
    private int _index;
    /// <summary>
    /// Unscaled time at which BeforeStep first looked at the current step; negative means not
    /// looked at yet, so it is reset whenever the index moves on to another step to be timed.
    /// </summary>
    private float _stepStart = -1f;
    private Key _heldKey = Key.None;
    /// <summary>
    /// The step handed from BeforeStep to BeforeFrame; null when nothing is parked.
    /// </summary>
    private ScriptStep? _pendingInFrame;
    private UiButton? _pendingButton;

    public ScriptRunner(List<ScriptStep> steps) { _steps = steps; }

    public bool Finished => _index >= _steps.Count && _pendingInFrame == null && _heldKey == Key.None;
    public bool QuitAsked { get; private set; }
    public ScriptStep? Current => _index < _steps.Count ? _steps[_index] : null;

    /// <summary>Advances through the steps that are due before the next frame; throws <see cref="StepFailedException"/>.</summary>
    public void BeforeStep(Engine engine)
    {
        float now = engine.Clock.UnscaledTime;
        // Several steps may finish in one call: a wait that is over, then a scene that is already
        // active, then a press that is parked for the coming frame.
        while (_index < _steps.Count && !QuitAsked)
        {
            var s = _steps[_index];
            if (_stepStart < 0) _stepStart = now;
            float elapsed = now - _stepStart;
            switch (s.Kind)
            {
                case StepKind.Wait:
                    // The small tolerance absorbs rounding in summed frame times: for "wait 1", an
                    // elapsed 0.999995 already counts as done instead of costing another frame.
                    if (elapsed + 1e-5f < s.Seconds) return;
                    break;
                case StepKind.WaitScene:
                    // The condition is tested before the limit, so a scene that arrives late but
                    // is there at this look still passes.
                    if (engine.ActiveScene.Name != s.Name)
                    {
                        if (elapsed > s.Seconds) throw new StepFailedException(s, $"scene is still '{engine.ActiveScene.Name}' after {s.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                        return;
                    }
                    break;
                case StepKind.WaitActive:
                    if (engine.Find(s.Name) is not { ActiveInHierarchy: true })
                    {
                        if (elapsed > s.Seconds) throw new StepFailedException(s, $"'{s.Name}' not active after {s.Seconds.ToString(CultureInfo.InvariantCulture)} s");
                        return;
                    }
                    break;
                case StepKind.Key:
                    // Held for exactly one frame: down and held in it, up in the next.
                    if (_heldKey == Key.None) { Hold(engine, s.Key); return; }
                    // This is the second call for the step. The loop then goes on, so the next
                    // step can start before the same frame.
                    Release(engine);
                    break;
                case StepKind.Hold:
                    // With 0.5 s, a key pressed at time 2.0 stays down until a call at about 2.5.
                    // With 0 s, press and release both happen in this call.
                    if (_heldKey == Key.None) { Hold(engine, s.Key); if (s.Seconds > 0) return; }
                    if (elapsed + 1e-5f < s.Seconds) return;
                    Release(engine);
                    break;
                case StepKind.Quit:
                    // RunSession sees the flag right after this call and ends the run without
                    // stepping another frame.
                    QuitAsked = true;
                    _index++;
                    return;
                default:
                    // One action a frame, done inside the frame.
                    if (_pendingInFrame == null)
                    {
                        // Prepare may throw, so it comes before parking: a missing button stops
                        // the run before the frame, with nothing parked.
                        Prepare(engine, s);
                        _pendingInFrame = s;
                        return;
                    }
                    return;
            }
            _index++;
            _stepStart = -1f;
        }
    }

    private void Hold(Engine engine, Key k)
    {
        _heldKey = k;
        engine.Input.ScriptHold(k, true);
    }

    private void Release(Engine engine)
    {
        engine.Input.ScriptHold(_heldKey, false);
        _heldKey = Key.None;
    }

    /// <summary>
    /// Looks up the button for a press as it stands before the frame. There is no retry, so a
    /// script must wait for a button that appears later. Other kinds look up their target inside
    /// the frame.
    /// </summary>
    private void Prepare(Engine engine, ScriptStep s)
    {
        if (s.Kind != StepKind.Press) return;
        _pendingButton = engine.Ui.FindButton(s.Name, s.Argument)
            ?? throw new StepFailedException(s, s.Argument == null ? $"no active button '{s.Name}'" : $"no active button '{s.Name}' with argument {s.Argument}");
    }

    /// <summary>Set when an in-frame step failed; the host stops the run after the frame.</summary>
    public StepFailedException? Failure { get; private set; }

    public void BeforeFrame(Engine engine)
    {
        var s = _pendingInFrame;
        if (s == null) return;
        // The step is cleared and counted before it runs, so it is tried only once even if it
        // fails.
        _pendingInFrame = null;
        _index++;
        _stepStart = -1f;
        try { RunInFrame(engine, s); }
        catch (StepFailedException e) { Failure = e; }
    }

    private void RunInFrame(Engine engine, ScriptStep s)
    {
        switch (s.Kind)
        {
            case StepKind.Press:
                // Not null here: Prepare either found the button or threw before the step was
                // parked.
                var b = _pendingButton!;
                _pendingButton = null;
                if (!b.Click()) throw new StepFailedException(s, $"button '{s.Name}' could not be pressed");
                break;
            case StepKind.Dropdown:
                var dd = engine.Ui.FindDropdown(s.Name) ?? throw new StepFailedException(s, $"no active dropdown '{s.Name}'");
                if (!dd.Interactable) throw new StepFailedException(s, $"dropdown '{s.Name}' is not interactable");
                // Entries count from 0, so a dropdown with 3 entries takes 0 to 2.
                if (s.Argument >= dd.Options.Count) throw new StepFailedException(s, $"dropdown '{s.Name}' has {dd.Options.Count} entries");
                dd.Value = s.Argument!.Value;
                break;
            case StepKind.AdClose:
            case StepKind.AdReward:
                var ads = engine.Services.Get<IScriptedAds>() ?? throw new StepFailedException(s, "no ad network in this run");
                bool done = s.Kind == StepKind.AdClose ? ads.CloseShownAd() : ads.CompleteRewardedAd();
                if (!done) throw new StepFailedException(s, s.Kind == StepKind.AdClose ? "no ad on screen" : "no rewarded video on screen");
                break;
            case StepKind.KillAll:
                if (!GameCommands.KillAll(engine)) throw new StepFailedException(s, "no enemies to kill here");
                break;
            case StepKind.Die:
                if (!GameCommands.PlayerDie(engine)) throw new StepFailedException(s, "no player here");
                break;
        }
    }

    public void AfterFrame(Engine engine) { }
}
