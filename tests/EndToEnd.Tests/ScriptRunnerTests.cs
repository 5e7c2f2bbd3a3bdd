/*
 * Checks script parsing and playing without starting the program. The constructor builds a small
 * scene of buttons, a dropdown and a key probe, whose recorded clicks, changes and key states the
 * tests compare. Play parses a script, adds the runner to the engine as a system and steps frames
 * until it finishes, quits or fails. Malformed text is refused by the parser with a
 * UsageException, while a step that cannot be carried out surfaces as a StepFailedException.
 */
using System.Numerics;
using ZombieSiege.Desktop;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>Scripts played against a small scene, as the host plays them: steps before a frame, presses inside it.</summary>
public class ScriptRunnerTests
{
    /// <summary>
    /// Frames last 0.1 s, so script seconds turn into frame counts: 0.5 s is 5 frames.
    /// </summary>
    private readonly Harness _h = new(registerGame: false, dt: 0.1f);
    private readonly List<string> _clicks = new();
    private readonly KeyProbe _probe;
    /// <summary>
    /// Filled in by the scene callback in the constructor, before any test body runs.
    /// </summary>
    private UiDropdown _lang = null!;
    private int _langChanges;

    private sealed class KeyProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void OnFrame()
        {
            var i = Engine.Input;
            // One entry per frame, Escape's state left of the bar and W's right of it: "downheld|"
            // is the frame Escape goes down, "up|W" one where it is released while W is held.
            Seen.Add($"{(i.WentDown(Key.Escape) ? "down" : "")}{(i.IsHeld(Key.Escape) ? "held" : "")}{(i.WentUp(Key.Escape) ? "up" : "")}|{(i.IsHeld(Key.W) ? "W" : "")}");
        }
    }

    public ScriptRunnerTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the probe passes through this
        // local and is stored once the scene has been built.
        KeyProbe? probe = null;
        _h.Engine.Scenes.Register("Second", s => UiKit.Canvas(s.Engine, "Canvas2"));
        _h.Scene("First", s =>
        {
            var e = s.Engine;
            var canvas = UiKit.Canvas(e, "Canvas");
            UiKit.Button(canvas, "Play_Btn", "Play", new Vector2(0, -200), new Vector2(200, 60), "Play", () => _clicks.Add("play"));
            for (int n = 1; n <= 3; n++)
            {
                var b = UiKit.Button(canvas, "LevelBtn" + n, "", new Vector2(-300 + 150 * n, 0), new Vector2(100, 60), "Unused", () => { });
                // Drops the binding the kit made, leaving one operation name shared by three
                // buttons that only the argument tells apart.
                b.Bindings.Clear();
                // The number travels as the bound argument k; a lambda capturing n itself would
                // see 4 for every button once the loop ends.
                b.Bind("LevelBtn", n, k => _clicks.Add("level" + k));
            }
            UiKit.Button(canvas, "Next_Btn", "Next", new Vector2(0, 100), new Vector2(200, 60), "Next", () => e.LoadScene("Second"));
            // Active but not interactable, unlike the hidden button below, whose object is
            // switched off; a press must refuse both.
            UiKit.Button(canvas, "Locked_Btn", "Locked", new Vector2(0, 200), new Vector2(200, 60), "Locked", () => _clicks.Add("locked")).Interactable = false;
            var hidden = UiKit.Button(canvas, "Hidden_Btn", "Hidden", new Vector2(0, 280), new Vector2(200, 60), "Hidden", () => _clicks.Add("hidden"));
            hidden.Owner.Active = false;
            var dd = UiKit.Panel(canvas, "Lang", UiTheme.Panel, new Vector2(300, -200), new Vector2(200, 50));
            _lang = dd.Add(new UiDropdown());
            _lang.Options.AddRange(new[] { "English", "Français", "日本語" });
            _lang.Changed += _ => _langChanges++;
            probe = e.Create("Probe").Add(new KeyProbe());
        });
        _probe = probe!;
    }

    /// <summary>Plays the script the way the host loop does; returns the failure, if any.</summary>
    private StepFailedException? Play(string script, int maxFrames = 200)
    {
        // Parsed outside the try, so a malformed script throws to the test instead of counting as
        // a failed step.
        var runner = new ScriptRunner(ScriptParser.Parse(script, "test.txt"));
        var e = _h.Engine;
        e.AddSystem(runner);
        try
        {
            for (int f = 0; f < maxFrames; f++)
            {
                // Order matters: the runner acts before the frame, the end is checked before
                // another frame is spent, and a failure raised inside the frame is picked up right
                // after it.
                runner.BeforeStep(e);
                if (runner.Finished || runner.QuitAsked) return null;
                e.Step(_h.Dt);
                if (runner.Failure != null) return runner.Failure;
            }
            // Not a StepFailedException, so the catch below lets it through and a stalled script
            // fails the test.
            throw new TimeoutException("script did not finish");
        }
        catch (StepFailedException x) { return x; }
        finally { e.RemoveSystem(runner); }
    }

    [Theory]
    [InlineData("press Play_Btn", "play")]
    [InlineData("press Play", "play")]
    [InlineData("press LevelBtn 2", "level2")]
    [InlineData("press LevelBtn3", "level3")]
    public void Press_clicks_once_by_object_name_or_operation(string step, string expected)
    {
        // The extra 0.3 s gives a repeated click frames to show up in before the list is compared.
        Assert.Null(Play(step + "\nwait 0.3\n"));
        Assert.Equal(new[] { expected }, _clicks);
    }

    [Fact]
    public void Press_that_loads_a_scene_then_wait_scene_goes_on()
    {
        // The last wait allows 0 seconds, so Canvas2 must already be active when Second is
        // reached.
        Assert.Null(Play("press Next_Btn\nwait-scene Second 1\nwait-active Canvas2 0\n"));
        Assert.Equal("Second", _h.Engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData("press Hidden_Btn", 1, "no active button 'Hidden_Btn'")]
    [InlineData("wait 0.2\npress Locked_Btn", 2, "no active button 'Locked_Btn'")]
    [InlineData("press LevelBtn 9", 1, "with argument 9")]
    [InlineData("# waits\n\nwait-scene Nowhere 0.5", 3, "after 0.5 s")]
    [InlineData("wait-active Hidden_Btn 0.2", 1, "'Hidden_Btn' not active")]
    [InlineData("dropdown Lang 3", 1, "has 3 entries")]
    [InlineData("dropdown Nope 0", 1, "no active dropdown 'Nope'")]
    [InlineData("ad reward", 1, "no ad network")]
    [InlineData("kill-all", 1, "no enemies")]
    [InlineData("die", 1, "no player")]
    public void Step_that_cannot_be_done_fails_naming_its_line(string script, int line, string why)
    {
        var failure = Play(script + "\nwait 1\n");
        Assert.NotNull(failure);
        Assert.Contains($"line {line}:", failure!.Message);
        Assert.Contains(why, failure.Message);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Key_is_held_for_exactly_one_frame_and_hold_for_its_seconds()
    {
        Assert.Null(Play("key Escape\nhold W 0.5\n"));
        Assert.Equal("downheld|", _probe.Seen[0]);
        Assert.Equal("up|W", _probe.Seen[1]);
        // 0.5 s at 0.1 s a frame makes 5 frames with W down, starting in the frame that sees
        // Escape released.
        Assert.Equal(5, _probe.Seen.Count(s => s.EndsWith("|W")));
        Assert.DoesNotContain("held|", _probe.Seen.Skip(1));
    }

    [Fact]
    public void Dropdown_choice_is_heard_once_like_a_players()
    {
        // The second step picks the entry already chosen, so it must succeed without raising
        // Changed again.
        Assert.Null(Play("dropdown Lang 2\ndropdown Lang 2\n"));
        Assert.Equal(2, _lang.Value);
        Assert.Equal(1, _langChanges);
    }

    [Fact]
    public void Waits_count_run_time_so_a_paused_game_does_not_stall_them()
    {
        // Game time stands still at scale 0, yet the 1 s wait must pass in about 10 of the 12
        // frames allowed; quit then ends the run before the 100 s wait.
        _h.Engine.Clock.TimeScale = 0f;
        Assert.Null(Play("wait 1\nquit\nwait 100\n", maxFrames: 12));
        Assert.Equal(0f, _h.Engine.Clock.Time);
    }

    [Theory]
    [InlineData("jump 3", "test.txt:1: unknown step 'jump'")]
    [InlineData("wait\n", "wait takes 1 argument")]
    [InlineData("wait -1", "out of range")]
    [InlineData("wait-scene Menu soon", "'soon' is not a number")]
    [InlineData("press A B C", "press takes 1 to 2 arguments")]
    [InlineData("press LevelBtn four", "'four' is not a whole number")]
    [InlineData("hold W", "hold takes 2 argument")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("dropdown Lang -1", "must not be negative")]
    [InlineData("ad skip", "ad takes close or reward")]
    [InlineData("wait 1\n\n  # fine\nquit now", "test.txt:4:")]
    public void Bad_lines_are_refused_before_the_run(string script, string message)
    {
        var e = Assert.Throws<UsageException>(() => ScriptParser.Parse(script, "test.txt"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_spacing_are_ignored()
    {
        var steps = ScriptParser.Parse("# intro\n\n  wait 0.5   # half\r\npress LevelBtn 4\n\tkey esc\nad close\n", "s.txt");
        Assert.Equal(new[] { StepKind.Wait, StepKind.Press, StepKind.Key, StepKind.AdClose }, steps.Select(s => s.Kind));
        Assert.Equal(0.5f, steps[0].Seconds);
        Assert.Equal((4, 4), (steps[1].Line, steps[1].Argument));
        Assert.Equal(Key.Escape, steps[2].Key);
    }
}
