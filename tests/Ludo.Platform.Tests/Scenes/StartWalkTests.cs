/*
 * Tests in which order, and in which frame, the hooks of scene components run: creation, then
 * start, then update. Each test builds a small tree of objects through TestScene, attaches
 * components by way of a HookJournal, and compares the lines the journal recorded with an exact
 * list. TestScene.Create already covers the first start walk, so start lines can be read without
 * stepping the host. Later frames are driven through host.Step or journal.Frames. Hooks such as
 * WhenStarted are set inside the build callback, before the walk that runs them.
 */
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Scenes;

public class StartWalkTests
{
    // Up to 64 components a batch is put in order by comparing places in the tree; past that, from
    // the whole scene's order: both ways must give the scene order.
    [Theory]
    [InlineData(false, 3)]
    [InlineData(false, 100)]
    [InlineData(true, 3)]
    [InlineData(true, 100)]
    public void ABatchIsCreatedInSceneOrderWhateverOrderItsComponentsWereAddedIn(bool atLoad, int count)
    {
        // The rows lie on both sides of the limit of 64: a count of 3 gives 6 components, or 7
        // with the elder, and a count of 100 gives 200 or 201.
        var journal = new HookJournal();
        var expected = new List<string>();

        // Adds the components from the last object to the first, each object's own before its
        // child's, and one on an object made before the batch, which comes first in scene order.
        SceneObject Build(Scene s, SceneObject? elder)
        {
            var root = s.CreateObject("root");
            // ToList is needed here: the query creates objects as it is enumerated, so reading it
            // again later would create a second set.
            var objects = Enumerable.Range(0, count).Select(i => s.CreateObject($"o{i}", root)).ToList();
            // The children are created after the whole row of their parents, so the order of
            // creation (o0, o1, o0-child) also differs from scene order (o0, o0-child, o1).
            var children = objects.Select(o => s.CreateObject($"{o.Name}-child", o)).ToList();
            for (var i = count - 1; i >= 0; i--)
            {
                journal.Add(children[i], children[i].Name);
                journal.Add(objects[i], objects[i].Name);
            }

            if (elder is not null)
            {
                // The component on the elder is added last but expected first, which is why its
                // line enters the list before those of the row.
                journal.Add(elder, "elder");
                expected.Add("create elder");
            }

            expected.AddRange(objects.SelectMany(o => new[] { $"create {o.Name}", $"create {o.Name}-child" }));
            return root;
        }

        if (atLoad)
        {
            TestScene.Create(s => Build(s, null));
        }
        else
        {
            // The elder is made without a component, so its creation line can come only from the
            // batch below.
            var (_, scene) = TestScene.Create(s => s.CreateObject("elder"));
            scene.Instantiate((s, _) => Build(s, scene.FindObject("elder")));
        }

        Assert.Equal(expected, journal.Of("create"));
    }

    [Fact]
    public void AComponentAddedByACreationHookIsCreatedAtOnceAndStartsInTheSameFirstWalk()
    {
        var journal = new HookJournal();
        TestScene.Create(s =>
        {
            var a = journal.Add(s.CreateObject("a"), "a");
            journal.Add(s.CreateObject("b"), "b");
            var c = s.CreateObject("c");
            journal.Add(c, "c");
            // Object c already holds one component. The added one is created right after a, before
            // b and c, yet starts last, because starting follows scene order and it is the second
            // component on c.
            a.WhenCreated = () => journal.Add(c, "added");
        });

        Assert.Equal(
            ["create a", "create added", "create b", "create c", "start a", "start b", "start c", "start added"],
            journal.Of("create", "start"));
    }

    [Fact]
    public void AStartHookShowingObjectsStartsThoseTheWalkHasNotReachedNowAndThosePassedNextFrame()
    {
        var journal = new HookJournal();
        var (host, _) = TestScene.Create(s =>
        {
            var early = s.CreateObject("early");
            early.SetActive(false);
            journal.Add(early, "early");
            var shower = journal.Add(s.CreateObject("shower"), "shower");
            var late = s.CreateObject("late");
            late.SetActive(false);
            journal.Add(late, "late");
            // When this hook runs, the walk has passed early but not late, so showing both gives
            // two different outcomes.
            shower.WhenStarted = () =>
            {
                early.SetActive(true);
                late.SetActive(true);
            };
        });

        Assert.Equal(["start shower", "start late"], journal.Of("start"));
        // The start of early comes before the updates of that frame, and early is updated in the
        // same frame.
        Assert.Equal(["start early", "update early", "update shower", "update late"], journal.Frames(host));
    }

    [Fact]
    public void AnObjectHiddenByAnEarlierStartHookStartsOnlyInTheFrameAfterItIsShown()
    {
        var journal = new HookJournal();
        SceneObject? later = null;
        var (host, _) = TestScene.Create(s =>
        {
            var hider = journal.Add(s.CreateObject("hider"), "hider");
            later = s.CreateObject("later");
            journal.Add(later, "later");
            // The walk has not reached later when it is hidden, so its start must be skipped
            // although it was visible when the walk began.
            hider.WhenStarted = () => later.SetActive(false);
        });

        Assert.Equal(["start hider"], journal.Of("start"));
        // Three frames without a start line show that a hidden object stays unstarted however long
        // it waits.
        Assert.Equal(["update hider", "update hider", "update hider"], journal.Frames(host, 3));
        later!.SetActive(true);
        Assert.Equal(["start later", "update hider", "update later"], journal.Frames(host));
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheComponentStillStartsOnceAndRuns()
    {
        var journal = new HookJournal();
        var (host, scene) = TestScene.Create(s =>
        {
            journal.Add(s.CreateObject("badly made"), "badly made").WhenCreated = () => throw new InvalidOperationException("no parts");
            journal.Add(s.CreateObject("badly started"), "badly started").WhenStarted = () => throw new InvalidOperationException("no power");
            journal.Add(s.CreateObject("fine"), "fine");
        });

        Assert.Contains("creation hook of Hooked on 'badly made' failed: InvalidOperationException: no parts", host.LogSink.Lines);
        Assert.Contains("start of Hooked on 'badly started' failed: InvalidOperationException: no power", host.LogSink.Lines);
        // The component whose creation hook threw is still started, and the failed start does not
        // keep the next component from its own.
        Assert.Equal(["start badly made", "start badly started", "start fine"], journal.Of("start"));

        // Hidden and shown again, nothing starts a second time.
        var bad = scene.FindObject("badly started")!;
        bad.SetActive(false);
        // A frame runs while the object is hidden, so that hiding and showing do not fall between
        // the same two frames.
        host.Step();
        bad.SetActive(true);
        Assert.Equal(["update badly made", "update badly started", "update fine"], journal.Frames(host));
    }

    [Fact]
    public void ShowingAPartWhoseOnlyUnstartedComponentsSitUnderAHiddenChildStartsThemOnlyWithThatChildsShowing()
    {
        // The walk rests while nothing can start; each showing here must wake it exactly when it can.
        var journal = new HookJournal();
        SceneObject? panel = null, box = null;
        var (host, _) = TestScene.Create(s =>
        {
            panel = s.CreateObject("panel");
            journal.Add(panel, "panel");
            box = s.CreateObject("box", panel);
            box.SetActive(false);
            journal.Add(box, "box");
            journal.Add(s.CreateObject("inside", box), "inside");
        });

        // Several idle frames let the walk come to rest before the next change.
        host.Step(5);
        panel!.SetActive(false);
        host.Step(5);
        panel.SetActive(true);
        host.Step(5);
        // Showing the panel again must not start box or inside: box is still hidden by its own
        // flag, and inside sits under it.
        Assert.Equal(["start panel"], journal.Of("start"));

        box!.SetActive(true);
        // One call starts both box and inside, parent first, and both are updated in that same
        // frame.
        Assert.Equal(["start box", "start inside", "update panel", "update box", "update inside"], journal.Frames(host));
    }
}
