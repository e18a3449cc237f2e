/*
 * Pins down when component hooks run and in what order, how showing, hiding, moving, sleeping and
 * destroying affect them, and how a scene's lookups, kept objects and world positions behave. Most
 * tests build a scene through TestScene.Create, which also runs its first frame, then step the
 * headless host and compare the journal with the expected lines. That journal is one static list
 * shared by the whole class, so a test that reads it must clear it first. Small helper components
 * make their change from inside a hook, since the result depends on where in the walk the change
 * happens.
 */
using System.Numerics;
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// Writes a line for each hook it gets. The journal is static because
    /// AddComponent&lt;Probe&gt;() makes the component itself and so leaves no way to hand it a
    /// list.
    /// </summary>
    private sealed class Probe : Component
    {
        public static List<string> Journal { get; } = [];

        /// <summary>
        /// Read when a hook runs, not when the component is added, so a hook that runs before the
        /// label is set writes an empty one.
        /// </summary>
        public string Label = "";

        protected internal override void OnCreate() => Journal.Add($"create {Label}");

        protected internal override void OnStart() => Journal.Add($"start {Label}");

        protected internal override void OnUpdate() => Journal.Add($"update {Label}");

        protected internal override void OnDestroy() => Journal.Add($"destroy {Label}");
    }

    /// <summary>
    /// Sets the label only after AddComponent returns. While a scene loads or a template is being
    /// made, OnCreate waits, so its line carries the label; at other times OnCreate runs inside
    /// AddComponent and writes "create " with nothing after it.
    /// </summary>
    private static Probe AddProbe(SceneObject o, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void ALoadedSceneCreatesEverythingInSceneOrderBeforeAnythingStarts()
    {
        Probe.Journal.Clear();
        var (host, _) = TestScene.Create(s =>
        {
            var a = s.CreateObject("a");
            var b = s.CreateObject("b");
            var child = s.CreateObject("a-child", a);
            // Added in the order b, a-child, a, so that the expected order can come only from the
            // tree: a, its child, then b.
            AddProbe(b, "b");
            AddProbe(child, "a-child");
            AddProbe(a, "a");
        });

        // Six lines are the three creates and three starts; the updates of the frame that Create
        // ran come after them and are left out.
        Assert.Equal(["create a", "create a-child", "create b", "start a", "start a-child", "start b",], Probe.Journal.Take(6));
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(["update a", "update a-child", "update b"], Probe.Journal);
    }

    [Fact]
    public void ObjectsMadeAtRunTimeAreCreatedAtOnceAndStartOnTheNextFrame()
    {
        Probe.Journal.Clear();
        var (host, scene) = TestScene.Create();
        // The probe is labelled before the template returns, and Instantiate runs the create hooks
        // only after that, so the line reads "create spawned".
        Template template = (s, parent) =>
        {
            var root = s.CreateObject("spawned", parent);
            AddProbe(root, "spawned");
            return root;
        };

        scene.Instantiate(template);
        // Without a step there is only the create line; the start hook needs a frame.
        Assert.Equal(["create spawned"], Probe.Journal);
        host.Step();
        Assert.Equal(["create spawned", "start spawned", "update spawned"], Probe.Journal);
    }

    /// <summary>
    /// Makes an object in the middle of the start walk and then forces a lookup, so the walk must
    /// keep its place while the scene order is worked out again beneath it.
    /// </summary>
    private sealed class Spawner : Component
    {
        protected internal override void OnStart()
        {
            Probe.Journal.Add("start spawner");
            AddProbe(Scene.CreateObject("spawned"), "spawned");   // created at once, before its label is set

            // Works the scene order out again in the middle of the start walk.
            _ = Scene.FindFirst<Probe>();
        }
    }

    [Fact]
    public void AStartHookThatMakesObjectsLeavesTheWalkGoingOnAndWhatItMadeStartsTheNextFrame()
    {
        Probe.Journal.Clear();
        var (host, _) = TestScene.Create(s =>
        {
            AddProbe(s.CreateObject("first"), "first");
            // Placed between two probes so that "start last" proves the walk went on after the
            // spawner's hook.
            s.CreateObject("spawner").AddComponent<Spawner>();
            AddProbe(s.CreateObject("last"), "last");
        });
        // The spawned object comes after "last" in scene order, yet it neither starts nor updates
        // in this frame. The spawner writes no update line, as it has no OnUpdate of its own.
        Assert.Equal(["create first", "create last", "start first", "start spawner", "create ", "start last", "update first", "update last"], Probe.Journal);

        Probe.Journal.Clear();
        host.Step(2);
        // The first of the two frames starts "spawned" and then updates all three; the second
        // holds updates only.
        Assert.Equal(["start spawned", "update first", "update last", "update spawned", "update first", "update last", "update spawned"], Probe.Journal);
    }

    [Fact]
    public void AMadeTemplatesComponentsAreCreatedInSceneOrderWhateverOrderTheyWereAddedIn()
    {
        Probe.Journal.Clear();
        var (_, scene) = TestScene.Create(s =>
        {
            var holder = s.CreateObject("holder");
            s.CreateObject("elder", holder);
            s.CreateObject("later");
        });
        var (holderObject, elder, later) = (scene.FindObject("holder")!, scene.FindObject("elder")!, scene.FindObject("later")!);
        // Adds components from the bottom up, and also to two objects outside the template,
        // "later" and "elder", so that the order of adding differs from scene order nearly
        // everywhere.
        Template template = (s, parent) =>
        {
            var root = s.CreateObject("root", parent);
            var second = s.CreateObject("second", root);
            var first = s.CreateObject("first", root);
            first.SetParent(null);
            first.SetParent(root);   // now after "second" among the children
            AddProbe(first, "first");
            AddProbe(s.CreateObject("deep", second), "deep");
            AddProbe(second, "second");
            AddProbe(root, "root");
            AddProbe(later, "later");
            AddProbe(elder, "elder");
            // A second component on the same object: the two are created next to each other, in
            // the order they were added.
            AddProbe(root, "root again");
            return root;
        };

        scene.Instantiate(template, holderObject);
        // Follows the tree: under "holder" come elder, then root with second, deep and first;
        // "later" is a root object after "holder". The creates of the two outside objects wait for
        // the template as well.
        Assert.Equal(
            ["create elder", "create root", "create root again", "create second", "create deep", "create first", "create later"],
            Probe.Journal);
    }

    [Fact]
    public void AnInactiveObjectStartsOnlyOnceItIsActive()
    {
        Probe.Journal.Clear();
        SceneObject? hidden = null;
        var (host, scene) = TestScene.Create(s =>
        {
            var parent = s.CreateObject("parent");
            // Only the parent is switched off; "hidden" is itself active, so what holds back its
            // start is the state above it.
            parent.SetActive(false);
            hidden = s.CreateObject("hidden", parent);
            AddProbe(hidden, "hidden");
        });

        host.Step(3);
        // Being hidden does not hold back the create hook, only start and update.
        Assert.Equal(["create hidden"], Probe.Journal);
        hidden!.Parent!.SetActive(true);
        host.Step();
        Assert.Equal(["create hidden", "start hidden", "update hidden"], Probe.Journal);

        // Shown again once all of it has started, a part that has gained a component meanwhile starts it.
        hidden.Parent.SetActive(false);
        // Shown and hidden again with no frame between, so nothing may start on the strength of
        // this showing.
        hidden.Parent.SetActive(true);
        hidden.Parent.SetActive(false);
        // Made outside a batch, so its create line has an empty label; clearing the journal below
        // removes that line.
        AddProbe(scene.CreateObject("later", hidden), "later");
        host.Step();
        Probe.Journal.Clear();
        hidden.Parent.SetActive(true);
        host.Step();
        // "hidden" started earlier and only resumes its updates, while the component added under
        // it starts first.
        Assert.Equal(["start later", "update hidden", "update later"], Probe.Journal);

        // A hidden child waits for its own showing, however often the part above it is shown; shown
        // while that part is hidden, it starts with the part's next showing.
        var button = scene.CreateObject("button", hidden);
        // The button now has its own switch off as well as hanging below a part that is shown and
        // hidden.
        button.SetActive(false);
        AddProbe(button, "button");
        host.Step();
        hidden.Parent.SetActive(false);
        hidden.Parent.SetActive(true);
        host.Step();
        hidden.Parent.SetActive(false);
        // Its own switch is on, but the parent was hidden just before, so the next step must still
        // not start it.
        button.SetActive(true);
        host.Step();
        // The journal has not been cleared since before the button was made, so this covers each
        // frame it has been through.
        Assert.DoesNotContain("start button", Probe.Journal);
        hidden.Parent.SetActive(true);
        host.Step();
        Assert.Contains("start button", Probe.Journal);
    }

    [Fact]
    public void TheStartWalkPassesHiddenPartsByAndStartsWhatComesAfterThemInSceneOrder()
    {
        Probe.Journal.Clear();
        SceneObject? closed = null, off = null;
        var (host, _) = TestScene.Create(s =>
        {
            AddProbe(s.CreateObject("before"), "before");
            // Hidden at the top with two levels of probes below it; "off" further down is hidden
            // beside a visible sibling. The walk has to skip a whole branch in one case and a
            // single object in the other.
            closed = s.CreateObject("closed");
            closed.SetActive(false);
            var inner = s.CreateObject("inner", closed);
            AddProbe(inner, "inner");
            AddProbe(s.CreateObject("deeper", inner), "deeper");
            AddProbe(s.CreateObject("next"), "next");
            var panel = s.CreateObject("panel");
            off = s.CreateObject("off", panel);
            off.SetActive(false);
            AddProbe(off, "off");
            AddProbe(s.CreateObject("beside", panel), "beside");
            AddProbe(s.CreateObject("after"), "after");
        });

        // Filters the journal afresh on each call. The journal is not cleared between the two
        // checks, so the second list begins with the four earlier starts.
        static IEnumerable<string> Starts() => Probe.Journal.Where(l => l.StartsWith("start", StringComparison.Ordinal));
        Assert.Equal(["start before", "start next", "start beside", "start after"], Starts());

        // Shown in the opposite order to the scene's, so "inner" and "deeper" starting before
        // "off" shows that scene order decides, not the order of showing.
        off!.SetActive(true);
        closed!.SetActive(true);
        host.Step();
        Assert.Equal(["start before", "start next", "start beside", "start after", "start inner", "start deeper", "start off"], Starts());
    }

    [Fact]
    public void EveryFrameHooksFollowTheSceneOrderAsObjectsMoveJoinAndLeave()
    {
        Probe.Journal.Clear();
        SceneObject? a = null, b = null;
        var (host, scene) = TestScene.Create(s =>
        {
            a = s.CreateObject("a");
            b = s.CreateObject("b");
            AddProbe(a, "a");
            AddProbe(b, "b");
        });

        host.Step();
        // Moves "a" below "b", so from the next frame "b" is updated before it.
        a!.SetParent(b);
        AddProbe(scene.CreateObject("c"), "c");
        host.Step();
        // Destroy waits for the end of the next frame even when asked for between frames: "b" and
        // its child "a" are updated once more, and only "c" is left in the frame after.
        scene.Destroy(b!);
        host.Step();
        host.Step();
        // Frame by frame: a b in the frame Create ran, a b in the next, then start c with b a c,
        // then b a c again, and last c alone.
        Assert.Equal(
            ["update a", "update b", "update a", "update b", "start c", "update b", "update a", "update c", "update b", "update a", "update c", "update c"],
            Probe.Journal.Where(l => l.StartsWith("update", StringComparison.Ordinal) || l.StartsWith("start c", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Shows one object and hides another from inside its update, once per arming. It stands first
    /// in the scene, so both changes come before the walk reaches those objects. It writes nothing
    /// to the journal.
    /// </summary>
    private sealed class Toggler : Component
    {
        public SceneObject? Show;
        public SceneObject? Hide;
        public bool Armed;

        protected internal override void OnUpdate()
        {
            if (Armed)
            {
                Show?.SetActive(true);
                Hide?.SetActive(false);
                Armed = false;
            }
        }
    }

    [Fact]
    public void AnObjectShownOrHiddenByAnEarlierHookIsUpdatedOrSkippedInThatSameFrameAfterIdleFrames()
    {
        Probe.Journal.Clear();
        Toggler? toggler = null;
        SceneObject? shown = null, hidden = null;
        var (host, _) = TestScene.Create(s =>
        {
            toggler = s.CreateObject("toggler").AddComponent<Toggler>();
            shown = s.CreateObject("shown");
            AddProbe(shown, "shown");
            hidden = s.CreateObject("hidden");
            AddProbe(hidden, "hidden");
            AddProbe(s.CreateObject("steady"), "steady");
        });

        // Both have started; one then stays hidden through a long idle stretch.
        host.Step();
        shown!.SetActive(false);
        // A long run without changes, so that anything the walk remembers about which hooks to run
        // has settled before the toggler acts.
        host.Step(50);
        Probe.Journal.Clear();
        (toggler!.Show, toggler.Hide, toggler.Armed) = (shown, hidden, true);
        host.Step();
        // "shown" is updated in the frame in which it was shown, and "hidden" is already skipped
        // in that frame.
        Assert.Equal(["update shown", "update steady"], Probe.Journal);
        Probe.Journal.Clear();
        host.Step();
        Assert.Equal(["update shown", "update steady"], Probe.Journal);
        hidden!.SetActive(true);
        host.Step();
        // The journal was not cleared after the last check, so the first two lines belong to the
        // frame before and the last three to this one.
        Assert.Equal(["update shown", "update steady", "update shown", "update hidden", "update steady"], Probe.Journal);
    }

    /// <summary>
    /// Moves one object to a new parent from inside its update, then forgets it so that the move
    /// happens once.
    /// </summary>
    private sealed class Mover : Component
    {
        public SceneObject? Moved;
        public SceneObject? To;

        protected internal override void OnUpdate()
        {
            if (Moved is { } moved)
            {
                moved.SetParent(To);
                Moved = null;
            }
        }
    }

    [Fact]
    public void AHookHiddenForAWhileRunsAgainOnceItAndEverythingAboveItAreShownAndNotBefore()
    {
        Probe.Journal.Clear();
        Mover? mover = null;
        SceneObject? panel = null, inner = null, elsewhere = null;
        var (host, _) = TestScene.Create(s =>
        {
            mover = s.CreateObject("mover").AddComponent<Mover>();
            panel = s.CreateObject("panel");
            inner = s.CreateObject("inner", panel);
            AddProbe(inner, "inner");
            elsewhere = s.CreateObject("elsewhere");
            AddProbe(elsewhere, "elsewhere");
        });

        // Returns a copy, because the next call clears the shared list.
        List<string> Frames(int count = 1)
        {
            Probe.Journal.Clear();
            host.Step(count);
            return [.. Probe.Journal];
        }

        // Started while shown, then hidden from above through idle frames.
        host.Step();
        panel!.SetActive(false);
        // "inner" is active itself but has a hidden parent, so its hook is left out of both
        // frames.
        Assert.Equal(["update elsewhere", "update elsewhere"], Frames(2));

        // Shown itself while what is above it is still hidden, it stays out; shown from above, it is back.
        inner!.SetActive(false);
        host.Step();
        // Switching "inner" on must not bring its hook back while "panel" is still off.
        inner.SetActive(true);
        Assert.Equal(["update elsewhere"], Frames());
        panel.SetActive(true);
        Assert.Equal(["update inner", "update elsewhere"], Frames());

        // Hidden again, then moved under a shown object by an earlier hook: it runs in that same walk,
        // in the place the walk began with, and in its new place from the next frame on.
        panel.SetActive(false);
        host.Step(3);
        (mover!.Moved, mover.To) = (inner, elsewhere);
        // Leaving the hidden panel for a shown parent makes "inner" visible during the walk. It
        // still runs before "elsewhere" in this frame and, as its child, after it in the next.
        Assert.Equal(["update inner", "update elsewhere"], Frames());
        Assert.Equal(["update elsewhere", "update inner"], Frames());
    }

    /// <summary>
    /// Takes itself out of the walk by clearing RunsEveryFrame, after writing its line, so the
    /// frame in which it falls asleep still shows an update. Wake lets other components, a routine
    /// or a test put it back.
    /// </summary>
    private sealed class Sleeper : Component
    {
        public bool SleepNext;

        public void Wake() => RunsEveryFrame = true;

        protected internal override void OnUpdate()
        {
            Probe.Journal.Add("update sleeper");
            if (SleepNext)
            {
                SleepNext = false;
                RunsEveryFrame = false;
            }
        }
    }

    /// <summary>
    /// Wakes the sleeper from inside its own update. One stands before the sleeper and one after
    /// it, so a test can choose whether the wake comes before or after the sleeper's place in the
    /// walk.
    /// </summary>
    private sealed class Waker : Component
    {
        public string Label = "";
        public Sleeper? Target;
        public bool Armed;
        public bool GrowsTheTreeFirst;

        protected internal override void OnUpdate()
        {
            Probe.Journal.Add($"update {Label}");
            // Must come before the wake: adding a child changes the tree, and the sleeper is then
            // woken in the same walk while that change is still fresh.
            if (GrowsTheTreeFirst)
            {
                GrowsTheTreeFirst = false;
                Scene.CreateObject("grown", Object);
            }

            if (Armed)
            {
                Armed = false;
                Target!.Wake();
            }
        }
    }

    [Fact]
    public void ASleepingHookIsPassedByUntilWokenAndAWakeBeforeItsPlaceInTheWalkRunsItThatFrame()
    {
        Probe.Journal.Clear();
        Waker? early = null, late = null;
        Sleeper? sleeper = null;
        var (host, scene) = TestScene.Create(s =>
        {
            early = s.CreateObject("early").AddComponent<Waker>();
            sleeper = s.CreateObject("sleeper").AddComponent<Sleeper>();
            late = s.CreateObject("late").AddComponent<Waker>();
        });
        early!.Label = "early";
        late!.Label = "late";
        // Both wakers share one target; which of them is armed decides on which side of its place
        // the wake happens.
        early.Target = late.Target = sleeper;

        // Clears the journal, then makes the change, then steps, so the change happens outside the
        // walk and the lines are those of this call only.
        List<string> Frame(Action? before = null)
        {
            Probe.Journal.Clear();
            before?.Invoke();
            host.Step();
            return [.. Probe.Journal];
        }

        Assert.Equal(["update early", "update sleeper", "update late"], Frame(() => sleeper!.SleepNext = true));
        Assert.Equal(["update early", "update late"], Frame());
        // "early" runs before the sleeper's place, so the wake counts in the same frame.
        Assert.Equal(["update early", "update sleeper", "update late"], Frame(() => early.Armed = true));

        // Woken right after the tree changed, in the same walk, it still runs in its place.
        sleeper!.SleepNext = true;
        host.Step();
        Assert.Equal(["update early", "update sleeper", "update late"], Frame(() => (early.GrowsTheTreeFirst, early.Armed) = (true, true)));

        // Asleep and woken again in one frame, after its place: it runs from the next frame on, once a frame.
        Assert.Equal(["update early", "update sleeper", "update late"], Frame(() => (sleeper!.SleepNext, late.Armed) = (true, true)));
        // A sleep and a wake in the same frame must not enter the sleeper twice: it appears
        // exactly once here.
        Assert.Equal(["update early", "update sleeper", "update late"], Frame());

        // Woken while hidden, it runs once shown; woken outside the walk (a routine, a tap), from the next frame.
        sleeper!.SleepNext = true;
        host.Step();
        sleeper.Object.SetActive(false);
        // The wake is remembered while the object is hidden: the next frame skips the sleeper, and
        // showing the object is then enough to bring it back.
        sleeper.Wake();
        Assert.Equal(["update early", "update late"], Frame());
        Assert.Equal(["update early", "update sleeper", "update late"], Frame(() => sleeper.Object.SetActive(true)));
        sleeper.SleepNext = true;
        host.Step();
        scene.Engine.Routines.Start(WakeLater(sleeper));
        // The sleeper is absent from the first frame after the routine starts and back in the
        // second.
        Assert.Equal(["update early", "update late"], Frame());
        Assert.Equal(["update early", "update sleeper", "update late"], Frame());
    }

    /// <summary>
    /// The wait keeps the wake from happening as soon as the routine starts; it comes when the host
    /// resumes the routine during a later step.
    /// </summary>
    private static IEnumerator<Wait?> WakeLater(Sleeper sleeper)
    {
        yield return Wait.NextFrame;
        sleeper.Wake();
    }

    [Fact]
    public void DelayedDestroysHappenAtTheEndOfTheFrameTheyComeDueIn()
    {
        Probe.Journal.Clear();
        var (host, scene) = TestScene.Create();
        var o = scene.CreateObject("brief");
        AddProbe(o, "brief");
        host.Step();
        // The delay is in seconds of host time: still alive after 0.99, gone once a further 0.02
        // takes the total to 1.01.
        scene.Destroy(o, 1.0);
        host.RunFor(0.99);
        Assert.False(o.IsDestroyed);
        host.RunFor(0.02);
        Assert.True(o.IsDestroyed);
        // The last line of the journal is the destroy, so no update of the object follows it.
        Assert.Equal("destroy brief", Probe.Journal[^1]);
        Assert.Null(scene.FindObject("brief"));
    }

    [Fact]
    public void LoadingASceneDiscardsEveryObjectOfThePreviousOne()
    {
        Probe.Journal.Clear();
        var (host, scene) = TestScene.Create(s => AddProbe(s.CreateObject("old"), "old"));
        var owner = scene.FindFirst<Probe>()!;
        var resumed = false;
        // The routine belongs to a component of the old scene and would resume after one second,
        // unless it ends with its owner.
        owner.StartRoutine(Resume());
        host.Engine.Scenes.LoadScene(1);
        Assert.Same(scene, host.Engine.ActiveScene);   // the frame that asks finishes on the old scene
        host.Step();
        Assert.NotSame(scene, host.Engine.ActiveScene);
        Assert.Contains("destroy old", Probe.Journal);
        // Twice the routine's wait, so a routine that had outlived its scene would have set the
        // flag by now.
        host.RunFor(2);
        Assert.False(resumed);

        IEnumerator<Wait?> Resume()
        {
            yield return Wait.Seconds(1);
            resumed = true;
        }
    }

    [Fact]
    public void WhatIsKeptWithASceneIsOnePerTypeReplacedByTheLatestAndGoesWithTheScene()
    {
        var (host, scene) = TestScene.Create();
        Assert.Null(scene.Kept<Probe>());
        // These probes are never added to an object; Keep takes them as plain values, and their
        // type is the key they are found under.
        var (first, second) = (new Probe { Label = "first" }, new Probe { Label = "second" });
        scene.Keep(first);
        // A value of another type, put between the two probes, shows that replacing the first
        // probe leaves it in place.
        scene.Keep("a text kept beside it");
        scene.Keep(second);
        Assert.Same(second, scene.Kept<Probe>());
        Assert.Equal("a text kept beside it", scene.Kept<string>());

        host.Engine.Scenes.LoadScene(1);
        host.Step();
        Assert.Null(host.Scene.Kept<Probe>());
        // The old scene object still returns what it kept; the new scene simply starts with
        // nothing kept.
        Assert.Same(second, scene.Kept<Probe>());
    }

    [Fact]
    public void FindingSkipsInactiveObjectsUnlessAsked()
    {
        var (_, scene) = TestScene.Create(s =>
        {
            var off = s.CreateObject("off");
            off.SetActive(false);
            AddProbe(off, "off");
            AddProbe(s.CreateObject("on"), "on");
        });

        // "off" comes first in scene order, so finding "on" shows that the hidden object was
        // passed over and not merely found later.
        Assert.Equal("on", scene.FindFirst<Probe>()!.Label);
        Assert.Equal("off", scene.FindFirst<Probe>(includeInactive: true)!.Label);
        var off = scene.FindObject("off")!;
        // The search begins with the object itself, whose own probe is left out because the object
        // is inactive.
        Assert.Null(off.GetComponentInChildren<Probe>());
        Assert.NotNull(off.GetComponentInChildren<Probe>(includeInactive: true));

        // Asked again after objects were shown or hidden (the tree itself unchanged), finding follows.
        var on = scene.FindObject("on")!;
        var (parent, nested) = (scene.CreateObject("parent"), scene.CreateObject("nested"));
        // The order is now off, on, parent, nested. From here on only active switches change, so
        // each answer below must follow them without any change to the tree.
        nested.SetParent(parent);
        AddProbe(nested, "nested");
        Assert.Equal("on", scene.FindFirst<Probe>()!.Label);
        on.SetActive(false);
        Assert.Equal("nested", scene.FindFirst<Probe>()!.Label);
        // Hiding the parent is enough to exclude "nested", which leaves no visible probe at all.
        parent.SetActive(false);
        Assert.Null(scene.FindFirst<Probe>());
        off.SetActive(true);
        Assert.Equal("off", scene.FindFirst<Probe>()!.Label);
    }

    [Fact]
    public void ParentsAndChildrenAreFoundByTypeAndByName()
    {
        var (_, scene) = TestScene.Create(s =>
        {
            var root = s.CreateObject("root");
            AddProbe(root, "root");
            var mid = s.CreateObject("mid", root);
            s.CreateObject("leaf", mid);
        });

        var leaf = scene.FindObject("leaf")!;
        // The search climbs more than one level: "mid" has no probe, so the answer comes from
        // "root".
        Assert.Equal("root", leaf.GetComponentInParent<Probe>()!.Label);
        Assert.Same(leaf, scene.FindObject("mid")!.FindChild("leaf"));
        Assert.Null(scene.FindObject("root")!.FindChild("leaf"));   // direct children only
    }

    [Fact]
    public void WorldPositionsFollowTurnedAndScaledParents()
    {
        var (_, scene) = TestScene.Create();
        var board = scene.CreateObject("board");
        board.LocalPosition = new Vector3(10, 0, 0);
        board.LocalRotation = 90;
        board.LocalScale = new Vector3(2, 2, 1);
        var square = scene.CreateObject("square", board);
        square.LocalPosition = new Vector3(1, 0, 0);

        // The local offset (1, 0, 0) is scaled by 2 to (2, 0, 0), turned by 90 degrees to (0, 2,
        // 0) and moved by the board's (10, 0, 0).
        AssertNear(new Vector3(10, 2, 0), square.Position);
        square.Position = new Vector3(10, -4, 1);
        // The setter works backwards: (10, -4, 1) less the board's place is (0, -4, 1), turned
        // back it is (-4, 0, 1), and halved in x and y it is (-2, 0, 1).
        AssertNear(new Vector3(-2, 0, 1), square.LocalPosition);

        // By default SetParent keeps the world place, so the board's turn of 90 degrees moves into
        // the square's own rotation.
        square.SetParent(null);
        AssertNear(new Vector3(10, -4, 1), square.Position);
        Assert.Equal(90, square.LocalRotation, 3);
    }

    [Fact]
    public void AWorldPlaceReadBeforeAParentMovesFollowsTheMove()
    {
        var (_, scene) = TestScene.Create();
        var board = scene.CreateObject("board");
        var square = scene.CreateObject("square", board);
        square.LocalPosition = new Vector3(1, 0, 0);
        // Two levels below the board and with no offset of its own, so the token's place is that
        // of the square, and a move of the board has to reach it through the square.
        var token = scene.CreateObject("token", square);
        AssertNear(new Vector3(1, 0, 0), token.Position);

        // The moves build on each other. With the square at (1, 0, 0), moving the board gives x =
        // 11, turning it gives (10, 1, 0) and a scale of 3 gives (10, 3, 0). In depth, 5 and -2
        // add up to 3. The last move drops the board altogether and leaves only the square's local
        // place.
        var moves = new (Action Move, Vector3 Expected)[]
        {
            (() => board.LocalPosition = new Vector3(10, 0, 0), new Vector3(11, 0, 0)),
            (() => board.LocalRotation = 90, new Vector3(10, 1, 0)),
            (() => board.LocalScale = new Vector3(3, 3, 1), new Vector3(10, 3, 0)),
            (() => square.LocalPosition = new Vector3(0, 0, 0), new Vector3(10, 0, 0)),
            (() => board.LocalPosition = new Vector3(10, 0, 5), new Vector3(10, 0, 5)),
            (() => square.LocalPosition = new Vector3(0, 0, -2), new Vector3(10, 0, 3)),
            (() => square.SetParent(null, keepWorldPlace: false), new Vector3(0, 0, -2)),
        };
        foreach (var (move, expected) in moves)
        {
            // Reads the world matrix before each move, so that a value remembered from this read
            // and not renewed afterwards would fail the check.
            _ = token.WorldMatrix;
            move();
            AssertNear(expected, token.Position);
        }
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because turning by 90 degrees in floating point
    /// leaves tiny remainders where the exact result is zero.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
