/*
 * Tests RoutineSteps, a routine written as a state machine whose object can be reused, and the
 * StepsPool that hands such objects out. Passes logs its state at each step, so the log shows
 * where a run began, while the pool's Made count shows whether steps were reused or newly built.
 * Setup supplies one live component and one on an inactive object, and Pool ties a pool to its
 * host and log.
 */
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

/// <summary>Loops kept as reusable steps: each start runs from the beginning, and a pool never hands out steps still in use.</summary>
public class RoutineStepsTests
{
    private sealed class Host : Component { }

    // Logs "name k" at each of its three passes; RestartAtSecond stops its own routine at the second pass
    // and starts the loop again: a pass 2 right after that would show steps taken over while still stepping.
    private sealed class Passes : RoutineSteps
    {
        private readonly Host _host;
        private readonly StepsPool<Passes> _pool;
        private readonly List<string> _log;
        private readonly string _name;
        public bool RestartAtSecond;

        public Passes(Host host, StepsPool<Passes> pool, List<string> log, string name)
        {
            _host = host; _pool = pool; _log = log; _name = name;
        }

        protected override bool Step()
        {
            _log.Add($"{_name} {State}");
            switch (State)
            {
                // The second argument of Yield is the state the next call of Step will see.
                case 0: return Yield(Wait.NextFrame, 1);
                case 1:
                    if (RestartAtSecond)
                    {
                        // Cleared before the restart so that this object restarts the loop once
                        // only, even if it is handed out again later.
                        RestartAtSecond = false;
                        _host.StopRoutine("passes");
                        _host.StartRoutine(_pool.Take(), "passes");
                        return Yield(Wait.NextFrame, 2);
                    }
                    return Yield(Wait.ForSeconds(0.25f), 2);
                default: return End();
            }
        }
    }

    private static (Harness h, Host a, Host hidden) Setup()
    {
        Host a = null!, hidden = null!;
        // With frames of 0.125 s, the 0.25 s wait after the second pass takes two frames.
        var h = new Harness(registerGame: false, dt: 0.125f).Scene("T", s =>
        {
            a = s.Engine.Create("A").Add(new Host());
            hidden = s.Engine.Create("B").Add(new Host());
        });
        hidden.Owner.SetActive(false);
        return (h, a, hidden);
    }

    private static StepsPool<Passes> Pool(Host host, List<string> log, string name)
    {
        StepsPool<Passes> pool = null!;
        // The factory needs the pool it belongs to. The lambda captures the variable rather than
        // its value, so it reads the pool assigned here when it runs.
        pool = new StepsPool<Passes>(() => new Passes(host, pool, log, name));
        return pool;
    }

    [Fact]
    public void Steps_started_again_run_from_their_start_and_two_at_once_are_two()
    {
        var (h, a, _) = Setup();
        var log = new List<string>();
        var pool = Pool(a, log, "p");
        var first = a.StartRoutine(pool.Take(), "passes");
        h.Frame();
        a.StopRoutine(first);
        a.StartRoutine(pool.Take(), "passes");
        h.Frame(4);
        // The first step runs inside StartRoutine and the next one in the following frame. The
        // second run begins again at 0, although the same object had been stopped after pass 1.
        Assert.Equal(new[] { "p 0", "p 1", "p 0", "p 1", "p 2" }, log);
        Assert.Equal(1, pool.Made);

        log.Clear();
        a.StartRoutine(pool.Take(), "passes");
        a.StartRoutine(pool.Take(), "passes");
        h.Frame(4);
        Assert.Equal(new[] { "p 0", "p 0", "p 1", "p 1", "p 2", "p 2" }, log);
        // Both runs overlap, so one takes the free steps and the other needs a second object.
        Assert.Equal(2, pool.Made);
    }

    [Fact]
    public void A_loop_started_again_from_inside_its_own_step_gets_other_steps()
    {
        var (h, a, _) = Setup();
        var log = new List<string>();
        var pool = Pool(a, log, "p");
        var steps = pool.Take();
        steps.RestartAtSecond = true;
        a.StartRoutine(steps, "passes");
        h.Frame(5);
        // The restart logs "p 0" within the step that logged the first "p 1". The stopped run's
        // own request for state 2 must not reach the new run, which goes through 1 before 2.
        Assert.Equal(new[] { "p 0", "p 1", "p 0", "p 1", "p 2" }, log);
        Assert.Equal(2, pool.Made);
    }

    [Fact]
    public void Steps_started_on_a_component_that_is_not_live_are_let_go_unrun()
    {
        var (h, _, hidden) = Setup();
        var log = new List<string>();
        var pool = Pool(hidden, log, "p");
        for (int i = 0; i < 3; i++) Assert.True(hidden.StartRoutine(pool.Take(), "passes").IsDone);
        h.Frame(2);
        Assert.Empty(log);
        // A refused start gives its steps back at once, so three takes in a row need only one
        // object.
        Assert.Equal(1, pool.Made);
    }
}
