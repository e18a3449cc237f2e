/*
 * Checks how one frame's walk over the OnUpdate hooks behaves when a hook itself changes the
 * scene, by destroying an object, unloading the scene, throwing or adding components. Most tests
 * build two root objects whose Hooked components write into one HookJournal, arm NextUpdate on the
 * earlier one, and compare the lines that Frames returns with the expected order. Create has
 * already run the start hooks and one update by then, and Frames clears the journal before it
 * steps, so those lines do not appear.
 */
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Scenes;

public class EveryFrameWalkTests
{
    private static (Hosting.HeadlessHost Host, Scene Scene, Hooked Early, Hooked Late, HookJournal Journal) EarlyAndLate()
    {
        var journal = new HookJournal();
        Hooked? early = null, late = null;
        var (host, scene) = TestScene.Create(s =>
        {
            early = journal.Add(s.CreateObject("early"), "early");
            late = journal.Add(s.CreateObject("late"), "late");
        });
        // The callback has run before Create returns, so both locals are set here.
        return (host, scene, early!, late!, journal);
    }

    [Fact]
    public void AnObjectWhoseDestroyAHookAsksForRunsToTheEndOfThatFrameAndNoFurther()
    {
        var (host, scene, early, late, journal) = EarlyAndLate();
        // Destroy from a hook waits for the end of the frame, so "late" still gets its update
        // before its destroy hook.
        early.NextUpdate = () => scene.Destroy(late.Object);

        Assert.Equal(["update early", "update late", "destroy late"], journal.Frames(host));
        Assert.Equal(["update early"], journal.Frames(host));
    }

    [Fact]
    public void AHookThatUnloadsItsSceneLeavesTheRestOfThatScenesHooksUnrun()
    {
        var (host, _, early, _, journal) = EarlyAndLate();
        // LoadNow takes effect inside the hook: both objects are destroyed during the walk, and
        // "late" gets no update.
        early.NextUpdate = () => early.Engine.Scenes.LoadNow(1);

        Assert.Equal(["update early", "destroy early", "destroy late"], journal.Frames(host));
        Assert.Empty(journal.Frames(host));
    }

    [Fact]
    public void AHookThatThrowsIsLoggedTheWalkGoesOnAndItRunsAgainNextFrame()
    {
        var (host, _, early, _, journal) = EarlyAndLate();
        early.NextUpdate = () => throw new InvalidOperationException("slipped");

        Assert.Equal(["update early", "update late"], journal.Frames(host));
        // Hooked clears NextUpdate before invoking it, so the exception comes once and the next
        // frame is an ordinary one.
        Assert.Contains("every-frame hook of Hooked on 'early' failed: InvalidOperationException: slipped", host.LogSink.Lines);
        Assert.Equal(["update early", "update late"], journal.Frames(host));
    }

    [Fact]
    public void AComponentAHookAddsIsCreatedAtOnceAndStartsAndRunsFromTheNextFrameInItsPlace()
    {
        var (host, scene, early, _, journal) = EarlyAndLate();
        early.NextUpdate = () =>
        {
            journal.Add(scene.CreateObject("made"), "made");
            journal.Add(early.Object, "early's second");
        };

        Assert.Equal(["update early", "create made", "create early's second", "update late"], journal.Frames(host));
        // Starts run before the updates, both in scene order: the second component sits on
        // "early", while "made" is the last root.
        Assert.Equal(
            ["start early's second", "start made", "update early", "update early's second", "update late", "update made"],
            journal.Frames(host));
    }

    [Fact]
    public void AComponentWithNoEveryFrameWorkIsCalledOnceAndNeverAgain()
    {
        var journal = new HookJournal();
        SceneObject? idle = null;
        var (host, scene) = TestScene.Create(s =>
        {
            idle = s.CreateObject("idle");
            // The component writes its line before calling the base hook, so its single update
            // shows in the frame Create ran.
            idle.AddComponent(new Hooked(journal, "idle") { NoEveryFrameWork = true });
            journal.Add(s.CreateObject("busy"), "busy");
        });
        Assert.Equal(["update idle", "update busy"], journal.Of("update"));

        // Neither a showing nor a change of the tree (which makes the walk's list again) brings it back.
        idle!.SetActive(false);
        host.Step();
        idle.SetActive(true);
        scene.CreateObject("more", idle);
        Assert.Equal(["update busy", "update busy", "update busy"], journal.Frames(host, 3));
    }
}
