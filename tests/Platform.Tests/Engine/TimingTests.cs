/*
 * Tests everything that runs on the engine's clock: named delayed and repeating calls, and
 * routines written as iterators that yield Wait values. Setup builds two live components, and
 * small iterators such as Count, Sleeps and WaitFor act as test routines. A routine takes its
 * first step inside StartRoutine and later ones during frames, in the order of starting, and many
 * expected numbers rest on that. Handles outlive their routines while the records behind them are
 * reused, so several tests check that an old handle affects nothing new. The last two tests use
 * frame times that are not exact in floats.
 */
using Core = ZombieSiege.Platform.Engine;
using ZombieSiege.Platform;
using ZombieSiege.TestKit;

namespace ZombieSiege.Platform.Tests.Engine;

/// <summary>Delayed calls, repeating calls, routines and the time scale. Frame times are powers of two so game time is exact.</summary>
public class TimingTests
{
    private const float Dt = 0.125f;

    /// <summary>
    /// The invariant culture keeps the logged text the same on machines that write a decimal comma.
    /// </summary>
    private static string T(float t) => t.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Host : Component { }

    private static (Harness h, Host a, Host b) Setup()
    {
        Host a = null!, b = null!;
        var h = new Harness(registerGame: false, dt: Dt).Scene("T", s =>
        {
            a = s.Engine.Create("A").Add(new Host());
            b = s.Engine.Create("B").Add(new Host());
        });
        return (h, a, b);
    }

    [Fact]
    public void Delayed_call_fires_once_and_repeating_call_waits_its_first_delay_then_its_interval()
    {
        var (h, a, _) = Setup();
        var once = new List<float>();
        var rep = new List<float>();
        a.CallLater("Once", 1f, () => once.Add(h.Time));
        a.CallRepeating("Rep", 0.5f, 0.25f, () => rep.Add(h.Time));
        Assert.True(a.IsCallPending("Once"));
        h.Tick(1.5f);
        Assert.Equal(new[] { 1f }, once);
        // The first call comes after the 0.5 s delay, the others 0.25 s apart, and the one due
        // exactly at 1.5 is included.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 1.25f, 1.5f }, rep);
        Assert.False(a.IsCallPending("Once"));
        Assert.True(a.IsCallPending("Rep"));
    }

    [Fact]
    public void Cancel_by_name_hits_only_that_operation_of_that_component()
    {
        var (h, a, b) = Setup();
        var fired = new List<string>();
        a.CallLater("Go", 0.5f, () => fired.Add("a.Go"));
        a.CallLater("Go", 1f, () => fired.Add("a.Go late"));
        a.CallLater("Other", 0.5f, () => fired.Add("a.Other"));
        b.CallLater("Go", 0.5f, () => fired.Add("b.Go"));
        int reps = 0;
        // Cancels itself from inside its third call, at 0.75 s; otherwise the 2 s tick below would
        // give eight calls.
        a.CallRepeating("Rep", 0.25f, 0.25f, () => { if (++reps == 3) a.CancelCall("Rep"); });
        // One cancel removes both of a's "Go" calls, due at 0.5 and 1. The second cancel finds
        // nothing and must do no harm. The call of the same name on b stays.
        a.CancelCall("Go");
        a.CancelCall("Go");
        Assert.False(a.IsCallPending("Go"));
        h.Tick(2f);
        Assert.Equal(new[] { "a.Other", "b.Go" }, fired);
        Assert.Equal(3, reps);
    }

    [Fact]
    public void An_old_handle_cannot_cancel_a_later_call()
    {
        var (h, a, b) = Setup();
        var first = a.CallLater("First", Dt, () => { });
        h.Frame();
        Assert.False(first.IsPending);
        int fired = 0;
        var second = b.CallLater("Second", 0.5f, () => fired++);
        // This handle's call has already fired, so cancelling it must not touch the second call,
        // even if both used the same storage.
        first.Cancel();
        h.Tick(1f);
        Assert.Equal(1, fired);
        second.Cancel();
    }

    [Fact]
    public void Delayed_calls_outlive_disabling_but_not_destruction()
    {
        var (h, a, b) = Setup();
        int aCalls = 0, bCalls = 0;
        a.CallLater("Go", 0.5f, () => aCalls++);
        b.CallRepeating("Rep", 0.25f, 0.25f, () => bCalls++);
        // Disabling leaves a's call in place. Destroying b's owner after the first repeat, at 0.25
        // s, drops the four that would follow within the next second.
        a.Owner.SetActive(false);
        h.Tick(0.25f);
        b.Owner.Destroy();
        h.Tick(1f);
        Assert.Equal(1, aCalls);
        Assert.Equal(1, bCalls);
    }

    /// <summary>
    /// Goes through the kinds of wait in turn and stamps each resumption with the frame number, so
    /// a wait that is a frame too long or too short shows in the log.
    /// </summary>
    private static IEnumerator<Wait> Steps(Component c, List<string> log, Func<bool> flag)
    {
        var e = c.Engine;
        void Note(string s) => log.Add($"{s}@{e.Clock.FrameCount}");
        Note("start");
        yield return Wait.NextFrame;
        Note("next");
        yield return Wait.ForSeconds(0.5f);
        Note("half");
        yield return Wait.Until(flag);
        Note("flag");
        yield return Wait.While(flag);
        Note("unflag");
        var inner = c.StartRoutine(Inner(e, log));
        yield return Wait.For(inner);
        Note("after inner");
        // The inner routine has already ended here, so this wait costs no frame: "done" carries
        // the same number as "after inner".
        yield return Wait.For(inner);
        Note("done");
    }

    /// <summary>
    /// The alias Core is needed because, inside this namespace, the plain name Engine means the
    /// namespace and not the class.
    /// </summary>
    private static IEnumerator<Wait> Inner(Core e, List<string> log)
    {
        log.Add($"inner@{e.Clock.FrameCount}");
        yield return Wait.ForSeconds(0.25f);
        log.Add($"inner end@{e.Clock.FrameCount}");
    }

    [Fact]
    public void Routine_runs_its_steps_in_order_with_each_kind_of_wait()
    {
        var (h, a, _) = Setup();
        // Moves the frame count to 1, so the first step, taken inside StartRoutine, is stamped 1.
        h.Frame();
        var log = new List<string>();
        bool flag = false;
        Func<bool> isSet = () => flag;
        var r = a.StartRoutine(Steps(a, log, isSet), "steps");
        h.Frame(10);
        flag = true;
        h.Frame(2);
        flag = false;
        h.Frame(6);
        // With frames of 0.125 s, 0.5 s is four frames (2 to 6) and 0.25 s is two (14 to 16). The
        // flag changes after frames 11 and 13 and is seen in 12 and 14. The outer routine steps
        // before the inner one, so it misses the end in frame 16 and goes on in 17.
        Assert.Equal(new[]
        {
            "start@1", "next@2", "half@6", "flag@12", "unflag@14",
            "inner@14", "inner end@16", "after inner@17", "done@17",
        }, log);
        Assert.True(r.IsDone);
        Assert.False(a.IsRoutineRunning("steps"));
    }

    [Fact]
    public void Routine_started_inside_a_frame_hook_takes_its_next_step_next_frame()
    {
        var log = new List<string>();
        Probe p = null!;
        var h = new Harness(registerGame: false, dt: Dt).Scene("T", s => p = s.Engine.Create("A").Add(new Probe()));
        p.WhenFrame = self =>
        {
            self.StartRoutine(Steps(self, log, () => true));
            // Starts one routine only, in the first frame.
            self.WhenFrame = null;
        };
        h.Frame(2);
        // The first step ran inside the hook of frame 1; the routines' own turn in that same frame
        // must not step it again.
        Assert.Equal(new[] { "start@1", "next@2" }, log);
    }

    /// <summary>
    /// Steps once when started and once a frame after that. The finally block runs when the
    /// iterator is disposed, so onStop shows that a stopped routine is cleaned up and not just
    /// forgotten.
    /// </summary>
    private static IEnumerator<Wait> Count(Action step, Action? onStop = null)
    {
        try
        {
            while (true) { step(); yield return Wait.NextFrame; }
        }
        finally { onStop?.Invoke(); }
    }

    private static IEnumerator<Wait> Faulty()
    {
        // Puts the failure in a frame, not in the first step, which would run inside StartRoutine.
        yield return Wait.NextFrame;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Routines_stop_by_name_by_handle_and_all_together_and_a_failing_one_stops_alone()
    {
        var (h, a, b) = Setup();
        int x = 0, y = 0, z = 0, other = 0, stopped = 0;
        a.StartRoutine(Count(() => x++, () => stopped++), "x");
        var yr = a.StartRoutine(Count(() => y++, () => stopped++), "y");
        a.StartRoutine(Count(() => z++, () => stopped++), "z");
        b.StartRoutine(Count(() => other++), "x");
        a.StartRoutine(Faulty(), "faulty");
        h.Frame(2);
        Assert.Contains(h.Log.Lines, l => l.Contains("boom"));
        Assert.False(a.IsRoutineRunning("faulty"));

        a.StopRoutine("x");
        a.StopRoutine(yr);
        h.Frame(2);
        // One step at the start and two frames make 3 for x and y. The others get two more frames,
        // making 5, and b's routine named "x" is untouched by a's stop. Both stopped loops ran
        // their finally blocks.
        Assert.Equal((3, 3, 5, 5, 2), (x, y, z, other, stopped));
        Assert.True(a.IsRoutineRunning("z"));

        a.StopAllRoutines();
        h.Frame(2);
        // Stopping all of a's routines freezes z at 5 and cleans up a third loop, while b's goes
        // on to 7.
        Assert.Equal((5, 7, 3), (z, other, stopped));
        Assert.True(b.IsRoutineRunning("x"));
    }

    [Fact]
    public void Routine_waiting_for_a_stopped_routine_goes_on_and_one_started_on_a_hidden_component_never_runs()
    {
        var (h, a, b) = Setup();
        var inner = a.StartRoutine(Count(() => { }), "inner");
        bool resumed = false;
        a.StartRoutine(WaitFor(inner, () => resumed = true));
        h.Frame(2);
        Assert.False(resumed);
        // A stopped routine counts as finished for whoever waits on it; otherwise the waiter would
        // hang for good.
        a.StopRoutine("inner");
        h.Frame();
        Assert.True(resumed);

        b.Owner.SetActive(false);
        int ran = 0;
        var r = b.StartRoutine(Count(() => ran++));
        h.Frame(2);
        // The handle is done from the outset, and not even the first step ran, which on a live
        // component happens inside the start call.
        Assert.True(r.IsDone);
        Assert.Equal(0, ran);
    }

    private static IEnumerator<Wait> EndsAtOnce() { yield break; }

    private static IEnumerator<Wait> Sleeps(Action woke)
    {
        // The callback comes after the wait, so it counts wake-ups and not the start.
        while (true) { yield return Wait.UntilWoken; woke(); }
    }

    [Fact]
    public void A_handle_of_an_ended_routine_stops_wakes_and_holds_up_nothing_when_its_record_runs_another()
    {
        var (h, a, b) = Setup();
        // Ended three ways: in its first step, stopped before its first frame, stopped after running.
        var ended = new List<Routine> { a.StartRoutine(EndsAtOnce(), "at once") };
        var queued = a.StartRoutine(Count(() => { }), "queued");
        a.StopRoutine(queued);
        ended.Add(queued);
        var ran = a.StartRoutine(Count(() => { }), "ran");
        h.Frame();
        a.StopRoutine(ran);
        ended.Add(ran);
        h.Frame();

        int steps = 0, wakes = 0;
        var fresh = new List<Routine>();
        // Eight new routines on two components, enough to take over the three records freed above.
        for (int i = 0; i < 4; i++)
        {
            fresh.Add(a.StartRoutine(Count(() => steps++), "count"));
            fresh.Add(b.StartRoutine(Sleeps(() => wakes++), "sleep"));
        }
        // Makes sure that each old handle really shares its record with a new routine; without
        // that the checks below would prove nothing.
        foreach (var old in ended)
            Assert.Contains(fresh, f => ReferenceEquals(f.Run, old.Run));

        bool resumed = false;
        foreach (var old in ended)
        {
            Assert.True(old.IsDone);
            Assert.False(old.IsRunning);
            Assert.Null(old.RoutineName);
            // Neither waking nor stopping through an old handle may reach the routine that now
            // uses the record.
            old.Wake();
            a.StopRoutine(old);
            b.StopRoutine(old);
        }
        // Waits on an old handle whose record is busy again. The wait must end because the old
        // routine has ended, whatever the record is doing now.
        a.StartRoutine(WaitFor(ended[2], () => resumed = true));
        // Drops the steps taken inside StartRoutine. Four counting loops over two frames then give
        // 8.
        steps = 0;
        h.Frame(2);
        Assert.True(resumed);
        Assert.Equal(0, wakes);
        Assert.Equal(8, steps);
        Assert.All(fresh, f => Assert.True(f.IsRunning));
        // Four counting and four sleeping routines; the one waiting on the old handle has finished
        // and is not counted.
        Assert.Equal(8, h.Engine.Routines.RunningCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_routine_that_stops_itself_and_starts_another_in_one_step_leaves_the_new_one_running(bool endsAfter)
    {
        var (h, a, _) = Setup();
        int ran = 0;
        Routine next = default;
        IEnumerator<Wait> Handover()
        {
            yield return Wait.NextFrame;
            a.StopRoutine("handover");
            // The stopped routine's record is free again and goes to the new one.
            next = a.StartRoutine(Count(() => ran++), "next");
            // Tries both ways out of the stopped step, ending or yielding one more wait. Neither
            // result may be applied to the record, which by now belongs to the new routine.
            if (endsAfter) yield break;
            yield return Wait.ForSeconds(0.25f);
        }
        var first = a.StartRoutine(Handover(), "handover");
        h.Frame(3);
        Assert.True(ReferenceEquals(first.Run, next.Run));
        Assert.True(first.IsDone);
        Assert.True(next.IsRunning);
        // One step when started during frame 1, then one each in frames 2 and 3. A result of 4
        // would mean a second step in the frame of the handover.
        Assert.Equal(3, ran);
        Assert.True(a.IsRoutineRunning("next"));
        Assert.Equal(1, h.Engine.Routines.RunningCount);
    }

    // A sleeping loop must behave as one that looks every frame: woken before its turn it goes on in
    // that frame, after its turn in the next, and always in its own place in the order.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sleeping_routine_goes_on_at_its_own_turn_after_a_wake(bool sleep)
    {
        var (h, a, _) = Setup();
        // When false, a routine waiting to be woken is stepped in every frame instead, which
        // serves as the model for comparison.
        h.Engine.Routines.SleepUntilWoken = sleep;
        var log = new List<string>();
        long F() => h.Engine.Clock.FrameCount;
        Routine sleeper = default;
        // Started first, so in frame 3 it wakes the sleeper before the sleeper's turn. After()
        // below is started last and wakes it in frame 5, when that turn has passed.
        IEnumerator<Wait> Before() { while (true) { if (F() == 3) sleeper.Wake(); yield return Wait.NextFrame; } }
        IEnumerator<Wait> Sleeper() { while (true) { log.Add($"sleeper {F()}"); yield return Wait.UntilWoken; } }
        IEnumerator<Wait> After()
        {
            while (true)
            {
                if (F() == 5) { sleeper.Wake(); log.Add($"woken {F()}"); }
                yield return Wait.NextFrame;
            }
        }
        a.StartRoutine(Before());
        sleeper = a.StartRoutine(Sleeper(), "sleeper");
        a.StartRoutine(After());
        h.Frame(7);
        // The wake in frame 3 takes effect in frame 3, the one in frame 5 only in frame 6. Without
        // sleeping there is an entry for each frame from 0 to 7, and "woken 5" still follows
        // "sleeper 5".
        var expected = sleep
            ? new[] { "sleeper 0", "sleeper 3", "woken 5", "sleeper 6" }
            : new[] { "sleeper 0", "sleeper 1", "sleeper 2", "sleeper 3", "sleeper 4", "sleeper 5", "woken 5", "sleeper 6", "sleeper 7" };
        Assert.Equal(expected, log);

        // A wake does not cut short a timed wait, and a stopped routine stays stopped.
        var timed = a.StartRoutine(Timed(h.Engine, log));
        timed.Wake();
        // The timed wait lasts six frames, so an entry after one frame could only come from the
        // wake.
        h.Frame();
        Assert.DoesNotContain(log, l => l.StartsWith("routine"));
        a.StopRoutine("sleeper");
        sleeper.Wake();
        // Entries before this point are left out of the check, since they rightly contain the
        // sleeper.
        int count = log.Count;
        h.Frame(3);
        Assert.DoesNotContain(log.Skip(count), l => l.StartsWith("sleeper"));
    }

    [Fact]
    public void Routines_left_running_after_many_stop_are_still_the_ones_stopped_woken_and_counted()
    {
        var (h, a, _) = Setup();
        var counts = new int[300];
        var handles = new Routine[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            // A for loop has a single i shared by its closures, so each routine needs its own copy
            // of the index.
            int k = i;
            handles[i] = a.StartRoutine(Count(() => counts[k]++), "r" + i);
        }
        h.Frame();
        // Enough gaps for the list to be packed again; those after the gaps move up.
        for (int i = 0; i < counts.Length; i += 2) a.StopRoutine(handles[i]);
        h.Frame();
        // Both of these outlived the mass stop and may have moved in the list since. One is found
        // by name and the other by handle, to check that both ways still lead to the right
        // routine.
        a.StopRoutine("r99");
        a.StopRoutine(handles[101]);
        // Counts from here on cover just the next two frames: 2 for a running routine, 0 for a
        // stopped one.
        Array.Clear(counts);
        h.Frame(2);
        for (int i = 0; i < counts.Length; i++)
            Assert.True(counts[i] == (i % 2 == 0 || i == 99 || i == 101 ? 0 : 2), $"routine {i} stepped {counts[i]} times");
        // Of 300, 150 went with the even indexes and two more one by one.
        Assert.Equal(148, h.Engine.Routines.RunningCount);
    }

    private static IEnumerator<Wait> WaitFor(Routine other, Action then)
    {
        yield return Wait.For(other);
        then();
    }

    private static IEnumerator<Wait> Timed(Core e, List<string> log)
    {
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.ForSeconds(0.75f);
            log.Add($"routine {T(e.Clock.Time)}");
        }
    }

    private static IEnumerator<Wait> RealTimed(Action tick)
    {
        while (true) { yield return Wait.ForRealSeconds(0.5f); tick(); }
    }

    /// <summary>Events stamped with game time; a pause must shift none of them.</summary>
    private static List<string> RunWithPause(bool pause, out int realTicksDuringPause)
    {
        var (h, a, _) = Setup();
        var log = new List<string>();
        a.CallLater("Once", 1f, () => log.Add($"once {T(h.Time)}"));
        a.CallRepeating("Rep", 0.5f, 0.5f, () => log.Add($"rep {T(h.Time)}"));
        a.StartRoutine(Timed(h.Engine, log));
        int real = 0;
        a.StartRoutine(RealTimed(() => real++));
        // An out parameter must be assigned on every path, including the run without a pause.
        realTicksDuringPause = 0;
        // Stops between events: "rep 0.5" has fired and "routine 0.75" is pending, so the pause
        // falls in the middle of running waits.
        h.Tick(0.625f);
        if (pause)
        {
            h.Engine.Clock.TimeScale = 0;
            int before = log.Count, realBefore = real;
            float frozen = h.Time;
            // Frames go on during these 2 s, but with the scale at zero each one adds no game
            // time.
            h.Tick(2f);
            Assert.Equal(before, log.Count);
            Assert.Equal(frozen, h.Time);
            Assert.Equal(0f, h.Engine.Clock.Dt);
            // The real-time loop ticks every 0.5 s. The pause covers real time 0.625 to 2.625,
            // which holds the ticks at 1, 1.5, 2 and 2.5, so 4.
            realTicksDuringPause = real - realBefore;
            h.Engine.Clock.TimeScale = 1;
        }
        // Brings game time to 2.375, just past the last routine entry at 2.25.
        h.Tick(1.75f);
        return log;
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_calls_and_routines_and_one_resumes_exactly_where_they_were()
    {
        var plain = RunWithPause(false, out _);
        var paused = RunWithPause(true, out int realTicks);
        Assert.Equal(new[] { "rep 0.5", "routine 0.75", "once 1", "rep 1", "rep 1.5", "routine 1.5", "rep 2", "routine 2.25" }, plain);
        Assert.Equal(plain, paused);
        Assert.Equal(4, realTicks);
    }
    [Theory]
    // frames a second, seconds between steps (a whole number of frames)
    [InlineData(60f, 0.3f)]
    [InlineData(60f, 0.5f)]
    [InlineData(30f, 0.3f)]
    public void Routines_started_in_different_frames_keep_to_their_own_frames_for_a_long_fight(float fps, float period)
    {
        // Game time summed in floats makes "now + wait" land a frame late for some start frames and
        // not others, and two loops a frame apart then step together from there on.
        float dt = 1f / fps;
        var h = new Harness(registerGame: false, dt: dt);
        h.Scene("T", _ => { });
        // The period in frames: 18, 30 and 9 for the three rows. Rounding guards against a product
        // slightly below the whole number, which a plain cast would cut down by one.
        int frames = (int)MathF.Round(period * fps);
        var stepsAt = new List<long>[frames];
        IEnumerator<Wait> Loop(List<long> into)
        {
            while (true)
            {
                into.Add(h.Engine.Clock.FrameCount);
                yield return Wait.ForSeconds(period);
            }
        }
        // Starts one loop in each frame of a single period, so that every loop has a frame of the
        // cycle to itself.
        for (int i = 0; i < frames; i++)
        {
            stepsAt[i] = new List<long>();
            h.Engine.Create("L" + i).Add(new Host()).StartRoutine(Loop(stepsAt[i]));
            h.Frame();
        }
        // Twenty minutes of game time, 72000 frames at 60 a second, leaves room for small rounding
        // errors to add up.
        h.Tick(20f * 60f);
        // The frame number modulo the period gives a loop's place in the cycle. With 18 loops
        // there must still be 18 different places; fewer would mean that two loops had merged.
        var last = stepsAt.Select(s => s[^1] % frames).ToArray();
        Assert.Equal(frames, last.Distinct().Count());
        // Checks each gap as well, since a loop could slip and come back without changing its
        // final place.
        foreach (var s in stepsAt)
            for (int k = 1; k < s.Count; k++) Assert.Equal(frames, s[k] - s[k - 1]);
    }

    [Theory]
    [InlineData(60f, 0.3f)]
    [InlineData(60f, 0.5f)]
    [InlineData(30f, 0.3f)]
    public void Repeating_calls_started_in_different_frames_keep_to_their_own_frames_for_a_long_fight(float fps, float period)
    {
        // The same float rounding as for routines: due times summed in floats merge calls started apart.
        var h = new Harness(registerGame: false, dt: 1f / fps);
        h.Scene("T", _ => { });
        int frames = (int)MathF.Round(period * fps);
        var callsAt = new List<long>[frames];
        for (int i = 0; i < frames; i++)
        {
            // Declared inside the loop, so each callback writes to its own list.
            var into = callsAt[i] = new List<long>();
            h.Engine.Create("C" + i).Add(new Host()).CallRepeating("Tick", period, period, () => into.Add(h.Engine.Clock.FrameCount));
            h.Frame();
        }
        h.Tick(20f * 60f);
        // As with the routines, the calls must still be spread over all frames of the period, and
        // the gaps checked next must be exactly one period long.
        Assert.Equal(frames, callsAt.Select(s => s[^1] % frames).Distinct().Count());
        foreach (var s in callsAt)
            for (int k = 1; k < s.Count; k++) Assert.Equal(frames, s[k] - s[k - 1]);
    }
}
