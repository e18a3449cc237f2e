/*
 * Checks that the engine updates overlays from a steady view of the list while they change that
 * list, and that one failing overlay does not hold up the others. Journalled overlays write their
 * names to a shared journal, whose order shows who was updated in each frame.
 */
using System.Numerics;
using Ludo.Platform.Drawing;

namespace Ludo.Platform.Tests;

public class OverlayListTests
{
    private sealed class Journalled(List<string> journal, string name) : IOverlay
    {
        public Action? NextUpdate { get; set; }

        public int Order => 0;

        public void Update(double realDeltaSeconds)
        {
            // The name is written before the action runs, so an update that throws still leaves
            // its entry.
            journal.Add(name);
            var next = NextUpdate;
            // Cleared before the call, so the action runs in one update only, even when it throws.
            NextUpdate = null;
            next?.Invoke();
        }

        public void Draw(DrawList list, Matrix3x2 referenceToWorld)
        {
        }

        public bool OnPointerDown(Vector2 referencePoint) => false;

        public override string ToString() => name;
    }

    [Fact]
    public void OverlaysAddedOrRemovedByAnOverlaysUpdateLeaveThatFramesUpdatesAsTheyBegan()
    {
        var (host, _) = TestScene.Create();
        var journal = new List<string>();
        var (first, second, third) = (new Journalled(journal, "first"), new Journalled(journal, "second"), new Journalled(journal, "third"));
        host.Engine.AddOverlay(first);
        host.Engine.AddOverlay(second);
        // Adding the same overlay again must not list it twice; "first" appears once per frame
        // below.
        host.Engine.AddOverlay(first);
        first.NextUpdate = () =>
        {
            host.Engine.RemoveOverlay(second);
            host.Engine.AddOverlay(third);
        };

        host.Step();
        // The second overlay still gets its update although it was removed during the frame, and
        // the third has to wait for the next one.
        Assert.Equal(["first", "second"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["first", "third"], journal);
        Assert.Equal([first, third], host.Engine.Overlays);
    }

    [Fact]
    public void AnOverlayThatFailsIsLoggedAndTheOthersStillUpdate()
    {
        var (host, _) = TestScene.Create();
        var journal = new List<string>();
        var failing = new Journalled(journal, "failing") { NextUpdate = () => throw new InvalidOperationException("torn") };
        host.Engine.AddOverlay(failing);
        host.Engine.AddOverlay(new Journalled(journal, "steady"));

        host.Step(2);
        // The overlay that threw in the first frame stays in the list and is updated again in the
        // second.
        Assert.Equal(["failing", "steady", "failing", "steady"], journal);
        Assert.Contains("overlay failing failed: InvalidOperationException: torn", host.LogSink.Lines);
    }
}
