/*
 * Runs one DelayedAction on a component in a headless host and checks when its act fires and when
 * InUse drops. Each test begins the steps, lets game seconds pass with RunFor, then begins the
 * same steps again to show that a stop, a finished act or a failed one has freed them.
 */
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Routines;

public class DelayedActionTests
{
    private sealed class Owner : Component
    {
    }

    private static (Ludo.Platform.Hosting.HeadlessHost Host, Owner Owner) Setup()
    {
        var (host, scene) = TestScene.Create();
        return (host, scene.CreateObject("owner").AddComponent<Owner>());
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
        // The stop must free the steps at once, with no frame in between, because Begin throws on
        // steps that are in use.
        owner.StopAllRoutines();
        Assert.False(steps.InUse);

        var second = owner.StartRoutine(steps.Begin(1));
        // This is 1.1 s after the first start but 0.6 s after the second, so a first wait that had
        // outlived the stop would have acted by now.
        host.RunFor(0.6);
        Assert.Equal(0, acts);
        host.RunFor(0.5);
        Assert.Equal(1, acts);
        host.RunFor(2);
        Assert.Equal(1, acts);
        Assert.Equal(RoutineState.Stopped, first.State);
        Assert.Equal(RoutineState.Done, second.State);
        Assert.False(steps.InUse);
    }

    [Fact]
    public void StepsAreInUseWhileTheirActRunsSoARestartFromInsideNeedsOthers()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        DelayedAction? steps = null;
        steps = new DelayedAction(() =>
        {
            // The act counts as part of the run, so InUse drops only after it returns.
            log.Add($"act in use {steps!.InUse}");
            Assert.Throws<InvalidOperationException>(() => steps.Begin(1));
        });

        owner.StartRoutine(steps.Begin(0.2));
        host.RunFor(0.3);
        Assert.Equal(["act in use True"], log);
        Assert.False(steps.InUse);

        owner.StartRoutine(steps.Begin(0.2));
        host.RunFor(0.3);
        Assert.Equal(["act in use True", "act in use True"], log);
    }

    [Fact]
    public void AFailingActIsLoggedAndLeavesTheStepsFreeForTheNextStart()
    {
        var (host, owner) = Setup();
        var fail = true;
        var acts = 0;
        var steps = new DelayedAction(() =>
        {
            // Counted before the throw, so the failing run and the good one add up to 2.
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
        Assert.False(steps.InUse);

        fail = false;
        owner.StartRoutine(steps.Begin(0.1));
        host.RunFor(0.2);
        Assert.Equal(2, acts);
    }
}
