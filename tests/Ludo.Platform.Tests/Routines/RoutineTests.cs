/*
 * Checks when routines resume, in what order, and what happens to them when they are stopped, fail
 * or lose their owner. A test takes a fresh host and owner from Setup, starts iterators on the
 * owner, and moves game time on with RunFor, Step or Frame. The iterators, often made by Record,
 * write to a log, so an expected list proves both which steps ran and their order. The last tests
 * cover DelayedAction, whose steps serve one routine at a time, and DelayedActions, whose runs may
 * overlap.
 */
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component and stop with it, so the tests need one, but it has
    /// nothing to do itself.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static (Ludo.Platform.Hosting.HeadlessHost Host, Owner Owner) Setup()
    {
        var (host, scene) = TestScene.Create();
        var owner = scene.CreateObject("owner").AddComponent<Owner>();
        return (host, owner);
    }

    /// <summary>
    /// Logs "name:0" before any wait and "name:n" after the nth wait. With waits 0.8 and 0.4 that
    /// gives a:0 at once, a:1 at 0.8 seconds and a:2 at 1.2; without waits only the first entry is
    /// written.
    /// </summary>
    private static IEnumerator<Wait?> Record(List<string> log, string name, params double[] waits)
    {
        log.Add($"{name}:0");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return Wait.Seconds(waits[i]);
            log.Add($"{name}:{i + 1}");
        }
    }

    [Fact]
    public void StartingRunsTheFirstStepAtOnce()
    {
        var (_, owner) = Setup();
        var log = new List<string>();
        var r = owner.StartRoutine(Record(log, "a", 1));
        Assert.Equal(["a:0"], log);
        // The routine ran up to its first yield inside StartRoutine, with no frame in between, and
        // is now waiting there.
        Assert.Equal(RoutineState.Waiting, r.State);
    }

    [Fact]
    public void ARoutineWaitedForRunsAsPartOfTheOuterOneAndStopsWithIt()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        IEnumerator<Wait?> Outer(string name, double[] innerWaits)
        {
            log.Add($"{name}:before");
            yield return Wait.ForRoutine(Walk(name, innerWaits));
            log.Add($"{name}:after");
        }

        // Drives Record by hand and passes its waits on, so that the finally block can log the end
        // of the inner routine both when it runs out and when it is stopped.
        IEnumerator<Wait?> Walk(string name, double[] waits)
        {
            try
            {
                var inner = Record(log, $"{name}.inner", waits);
                while (inner.MoveNext())
                {
                    yield return inner.Current;
                }
            }
            finally
            {
                log.Add($"{name}.inner:ended");
            }
        }

        owner.StartRoutine(Outer("a", [0.4, 0.4]));
        owner.StartRoutine(Outer("none", []));
        // The "none" routine has no inner waits, so inner and outer both run to their end within
        // StartRoutine. A finished inner routine costs no extra frame.
        Assert.Equal(["a:before", "a.inner:0", "none:before", "none.inner:0", "none.inner:ended", "none:after"], log);
        host.RunFor(0.8);
        // The first six entries are the ones checked above. The two inner waits end at 0.8
        // seconds, and the outer routine goes on in that same frame.
        Assert.Equal(["a.inner:1", "a.inner:2", "a.inner:ended", "a:after"], log.Skip(6));

        log.Clear();
        var stopped = owner.StartRoutine(Outer("b", [1]));
        stopped.Stop();
        host.RunFor(2);
        // Stopping the outer routine during the inner wait still runs the inner finally block, but
        // neither "b.inner:1" nor "b:after" may follow.
        Assert.Equal(["b:before", "b.inner:0", "b.inner:ended"], log);
    }

    [Fact]
    public void WaitsEndAfterTheirGameSeconds()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        // Time is compared with this starting point, so the test does not depend on the clock
        // beginning at zero.
        var start = host.Time;
        owner.StartRoutine(Record(log, "a", 0.8, 0.4));
        // Stops just short of the 0.8 second wait, to show that it does not end early; the next
        // 0.01 completes it.
        host.RunFor(0.79);
        Assert.Equal(["a:0"], log);
        host.RunFor(0.01);
        Assert.Equal(["a:0", "a:1"], log);
        host.RunFor(0.4);
        Assert.Equal(["a:0", "a:1", "a:2"], log);
        Assert.Equal(start + 1.2, host.Time, 9);
    }

    [Fact]
    public void RoutinesDueInOneFrameResumeByDueTimeThenByWhenTheyBeganWaiting()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartRoutine(Record(log, "late", 0.5));
        owner.StartRoutine(Record(log, "early", 0.3));
        owner.StartRoutine(Record(log, "tie-first", 0.5));
        owner.StartRoutine(Record(log, "tie-second", 0.5));
        // Drops the four ":0" entries written at the start, leaving only the order of resuming.
        log.Clear();

        // One long frame makes all four due at once.
        host.Engine.Frame(1.0);
        // "early" is due at 0.3 and comes first although it was started second. The other three
        // are all due at 0.5 and follow in the order they were started.
        Assert.Equal(["early:1", "late:1", "tie-first:1", "tie-second:1"], log);
    }

    [Fact]
    public void StoppingAllOfTheOwnersRoutinesMidStepFinishesThatStepAndCanStopTheNewOne()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        Routine? fresh = null;

        IEnumerator<Wait?> Dispatch()
        {
            yield return Wait.Seconds(0.1);
            log.Add("dispatch: before");
            owner.StopAllRoutines();                  // as a change handler does, from inside this step
            fresh = owner.StartRoutine(Record(log, "fresh", 0.1));
            log.Add("dispatch: after");               // the stopped routine still finishes its step
            owner.StopAllRoutines();                  // and can cancel what was started meanwhile
            // The routine is already stopped when it gets here, so this wait is never resumed.
            yield return Wait.Seconds(0.1);
            log.Add("dispatch: never");
        }

        var dispatch = owner.StartRoutine(Dispatch());
        host.RunFor(1);
        // "fresh" logs its first step inside StartRoutine and is stopped before its 0.1 seconds
        // pass, so "fresh:1" is missing.
        Assert.Equal(["dispatch: before", "fresh:0", "dispatch: after"], log);
        Assert.Equal(RoutineState.Stopped, dispatch.State);
        Assert.Equal(RoutineState.Stopped, fresh!.State);
    }

    [Fact]
    public void AStoppedRoutineIsNeverResumedAndStoppingTwiceIsHarmless()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var r = owner.StartRoutine(Record(log, "a", 0.2, 0.2));
        // The first wait is over and the second has begun, so the stop falls in the middle of a
        // wait.
        host.RunFor(0.2);
        r.Stop();
        r.Stop();
        // Stopping a null handle must do nothing, so callers need not check whether they ever
        // started a routine.
        Component.StopRoutine(null);
        host.RunFor(1);
        Assert.Equal(["a:0", "a:1"], log);
        Assert.Equal(RoutineState.Stopped, r.State);
    }

    [Fact]
    public void AFinishedRoutinesHandleKeepsItsStateAndStopsNothingOnceAnotherRoutineRunsInItsPlace()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        var waitsForOthers = new List<string>();

        IEnumerator<Wait?> Outer()
        {
            yield return Wait.ForRoutine(Record(waitsForOthers, "inner", 0.1, 0.1));
            waitsForOthers.Add("outer done");
        }

        // Starts another routine from its finally block, so a new one begins while the old one is
        // still being stopped.
        IEnumerator<Wait?> StartsAnotherAsItEnds()
        {
            try
            {
                log.Add("stopped:0");
                yield return Wait.Seconds(5);
            }
            finally
            {
                owner.StartRoutine(Record(log, "from its end", 0.1));
            }
        }

        // Each of these finishes (stopped waiting, stopped running, run to its end) before the next starts.
        var stopped = owner.StartRoutine(StartsAnotherAsItEnds());
        stopped.Stop();
        // Declared before the iterator, which needs its own handle to stop itself and gets it only
        // once StartRoutine has returned.
        Routine? self = null;
        IEnumerator<Wait?> StopsItself()
        {
            yield return Wait.Seconds(0.1);
            self!.Stop();
            log.Add("self: finishes its step");
        }

        self = owner.StartRoutine(StopsItself());
        // Long enough for both the routine started from the finally block and the one that stops
        // itself, each of which waits 0.1 seconds.
        host.RunFor(0.2);
        var ended = owner.StartRoutine(Outer());
        host.RunFor(0.3);

        var later = owner.StartRoutine(Record(log, "later", 0.1, 0.1));
        // These handles belong to routines that are over. Stopping them while "later" waits must
        // neither reach that routine nor change their own final states.
        foreach (var old in new[] { stopped, self, ended })
        {
            old.Stop();
        }

        host.RunFor(0.3);
        // A routine that was stopped stays Stopped and one that ran out stays Done, even after a
        // further Stop.
        Assert.Equal([RoutineState.Stopped, RoutineState.Stopped, RoutineState.Done], new[] { stopped.State, self.State, ended.State });
        Assert.Equal(["stopped:0", "from its end:0", "from its end:1", "self: finishes its step", "later:0", "later:1", "later:2"], log);
        Assert.Equal(["inner:0", "inner:1", "inner:2", "outer done"], waitsForOthers);
        Assert.Equal(RoutineState.Done, later.State);
    }

    [Fact]
    public void ARoutineStoppedByOneResumedEarlierInTheSameFrameDoesNotResume()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        Routine? victim = null;

        IEnumerator<Wait?> Killer()
        {
            yield return Wait.Seconds(0.1);
            victim!.Stop();
            log.Add("killer");
        }

        // Started before its victim and with the same wait, so both are due in one frame and this
        // one resumes first.
        owner.StartRoutine(Killer());
        victim = owner.StartRoutine(Record(log, "victim", 0.1));
        log.Clear();
        host.RunFor(0.1);
        Assert.Equal(["killer"], log);
    }

    [Fact]
    public void TimeScaleZeroHaltsEveryWaitInGameSeconds()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartRoutine(Record(log, "a", 0.5));
        host.Engine.Clock.TimeScale = 0;
        // 120 frames pass without moving game time, so the wait does not get any shorter.
        host.Step(120);
        Assert.Equal(["a:0"], log);
        host.Engine.Clock.TimeScale = 1;
        // The whole 0.5 seconds are still to be waited once the scale is back at 1.
        host.RunFor(0.5);
        Assert.Equal(["a:0", "a:1"], log);
    }

    [Fact]
    public void AZeroSecondWaitResumesInTheNextFrameNotTheSame()
    {
        var (host, owner) = Setup();
        var frames = new List<long>();

        IEnumerator<Wait?> Spinner()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(host.Engine.Clock.FrameCount);
                yield return Wait.Seconds(0);
            }
        }

        // The first frame number is noted at the start and the other two in the next two frames;
        // the third step lets the loop end. A wait that resumed within its own frame would note a
        // number twice.
        owner.StartRoutine(Spinner());
        host.Step(3);
        Assert.Equal(3, frames.Distinct().Count());
    }

    [Fact]
    public async Task ATaskWaitResumesOnTheFrameAfterTheTaskEnds()
    {
        var (host, owner) = Setup();
        var gate = new TaskCompletionSource();
        var resumed = false;

        IEnumerator<Wait?> Waiter()
        {
            yield return Wait.ForTask(gate.Task);
            resumed = true;
        }

        owner.StartRoutine(Waiter());
        host.Step(5);
        Assert.False(resumed);
        // The task is ended on a pool thread and awaited, so it is certainly over before the next
        // frame looks at it.
        await Task.Run(gate.SetResult);
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void ARunWaitingForATaskNeverJumpsAheadInGameTimeWhenTheTaskEndsAsItLooks()
    {
        // A task that another thread ends at any moment: whenever the run looks, it either still
        // waits for it or finds it ended, and in neither case may it let game time jump ahead.
        var (host, owner) = Setup();
        // Many rounds are needed because the outcome depends on how two threads happen to meet;
        // one round could pass by luck.
        for (var round = 0; round < 400; round++)
        {
            // With this option SetResult does not run continuations inline on the thread that ends
            // the task.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var resumed = false;

            IEnumerator<Wait?> Waiter()
            {
                yield return Wait.ForTask(gate.Task);
                resumed = true;
            }

            owner.StartRoutine(Waiter());
            var started = host.Time;
            // Varies the moment the task ends, from 0 to 975 spins in steps of 25; round 41, for
            // example, spins 25 times.
            var spins = round % 40 * 25;
            var ender = new Thread(() =>
            {
                Thread.SpinWait(spins);
                gate.SetResult();
            });
            ender.Start();
            Assert.True(host.RunUntil(() => resumed, 30));
            // The thread is joined before the next round, so threads of different rounds never
            // overlap.
            ender.Join();
            // Compared without tolerance: waiting for a task must not move game time at all.
            Assert.Equal(started, host.Time);
        }
    }

    [Fact]
    public void AFailingStepIsLoggedAndEndsOnlyThatRoutine()
    {
        var (host, owner) = Setup();
        var log = new List<string>();

        IEnumerator<Wait?> Broken()
        {
            // The wait puts the failure into a later frame, outside the StartRoutine call.
            yield return Wait.Seconds(0.1);
            throw new InvalidOperationException("boom");
        }

        var broken = owner.StartRoutine(Broken());
        owner.StartRoutine(Record(log, "fine", 0.2));
        host.RunFor(0.3);
        // A routine that fails ends as Done; Stopped is kept for those that were stopped from
        // outside or by themselves.
        Assert.Equal(RoutineState.Done, broken.State);
        Assert.Equal(["fine:0", "fine:1"], log);
        Assert.Contains(host.LogSink.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsRoutinesButDeactivatingDoesNot()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        // The object is inactive before the routine starts, so both starting and resuming are
        // shown to work on an inactive object.
        owner.Object.SetActive(false);
        owner.StartRoutine(Record(log, "a", 0.1, 0.1));
        host.RunFor(0.1);
        Assert.Equal(["a:0", "a:1"], log);
        owner.Scene.Destroy(owner.Object);
        host.Step();
        host.RunFor(1);
        // The second wait was only 0.1 seconds, so "a:2" would be in the log by now if the routine
        // had outlived its owner.
        Assert.Equal(["a:0", "a:1"], log);
    }

    [Fact]
    public void StepsRestartedAfterAStopMidWaitWaitAfreshAndActOnce()
    {
        var (host, owner) = Setup();
        var acts = 0;
        var steps = new DelayedAction(() => acts++);

        var first = owner.StartRoutine(steps.Begin(1));
        host.RunFor(0.5);
        Assert.True(steps.InUse);
        owner.StopAllRoutines();
        // Stopping the routine in mid-wait releases the steps; without that the next Begin would
        // throw, as the following test shows.
        Assert.False(steps.InUse);

        var second = owner.StartRoutine(steps.Begin(1));
        host.RunFor(0.6);
        // 1.1 seconds have passed since the first start but only 0.6 since the second. An act here
        // would mean that the old wait had been carried over.
        Assert.Equal(0, acts);
        host.RunFor(0.5);
        Assert.Equal(1, acts);
        // Two more seconds show that neither the stopped routine nor the finished one acts again.
        host.RunFor(2);
        Assert.Equal(1, acts);
        Assert.Equal(RoutineState.Stopped, first.State);
        Assert.Equal(RoutineState.Done, second.State);
        Assert.False(steps.InUse);
    }

    [Fact]
    public void StepsAreInUseWhileTheirActRunsSoARestartFromInsideGetsStepsOfItsOwn()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        DelayedActions? kind = null;
        DelayedAction? steps = null;
        // The variable is set to null first because the act refers to the very object that is
        // being built.
        steps = new DelayedAction(() =>
        {
            log.Add($"act in use {steps!.InUse}");
            // Begin itself throws while the steps are in use; the caller does not have to run the
            // first step to find out.
            Assert.Throws<InvalidOperationException>(() => steps.Begin(1));
        });
        owner.StartRoutine(steps.Begin(0.2));
        host.RunFor(0.3);
        Assert.Equal(["act in use True"], log);
        Assert.False(steps.InUse);

        // A routine of a kind that starts another of its kind from inside its act, as a value set
        // while the last one is looked at does: both run whole, each after its own wait.
        var acts = 0;
        // The first delegate runs after the wait and the second at each start, before the wait,
        // which is why "first" is logged ahead of each act.
        kind = new DelayedActions(
            () =>
            {
                log.Add($"act {++acts} at {host.Engine.Clock.Time:0.0}");
                if (acts == 1)
                {
                    // Only the first act starts another run, so the chain ends after two.
                    owner.StartRoutine(kind!.Begin(0.5));
                }
            },
            () => log.Add("first"));
        log.Clear();
        var start = host.Engine.Clock.Time;
        owner.StartRoutine(kind.Begin(0.5));
        host.RunFor(0.6);
        host.RunFor(0.6);
        // The second run begins at 0.5 seconds and waits its own 0.5, so it acts at 1.0, within
        // the 1.2 seconds run above. One decimal is enough to tell the two acts apart and hides
        // rounding.
        Assert.Equal(["first", $"act 1 at {start + 0.5:0.0}", "first", $"act 2 at {start + 1.0:0.0}"], log);
    }

    [Fact]
    public void AFailingActIsLoggedAndLeavesTheStepsFreeForTheNextStart()
    {
        var (host, owner) = Setup();
        var fail = true;
        var acts = 0;
        var steps = new DelayedAction(() =>
        {
            acts++;
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        });

        var broken = owner.StartRoutine(steps.Begin(0.1));
        host.RunFor(0.2);
        Assert.Equal(RoutineState.Done, broken.State);
        Assert.Contains(host.LogSink.Entries, e => e.Level == Ludo.Platform.Logging.LogLevel.Error && e.Line.Contains("boom", StringComparison.Ordinal));
        // The steps are released although the act threw, so they can be begun again.
        Assert.False(steps.InUse);

        fail = false;
        owner.StartRoutine(steps.Begin(0.1));
        host.RunFor(0.2);
        // The failed act counted itself before it threw, so the two are one failed and one
        // successful run.
        Assert.Equal(2, acts);
    }
}
