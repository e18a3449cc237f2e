/*
 * Checks how game time follows the clock's time scale and speed, and how an active HaltsTime
 * component stops it. Each test builds a headless host through TestScene, steps frames by hand,
 * then reads the host's time, the clock's Halted flag or a routine's progress. Opener and Waiter
 * are the key handler and the one-second routine that the last test plays against each other.
 */
using Ludo.Platform.Input;
using Ludo.Platform.Routines;
using Ludo.Platform.Scenes;
using Ludo.Platform.Timing;

namespace Ludo.Platform.Tests.Timing;

public class GameSpeedTests
{
    private sealed class Opener(SceneObject dialog) : Component, IKeyHandler
    {
        public bool OnKey(KeyPress press)
        {
            // Escape shows the dialog and any other key hides it, which is why Enter closes it
            // later.
            dialog.SetActive(press.Key == Key.Escape);
            return true;
        }
    }

    private sealed class Waiter : Component
    {
        public bool Done;

        public void Begin() => StartRoutine(Steps());

        private IEnumerator<Wait?> Steps()
        {
            yield return Wait.Seconds(1);
            Done = true;
        }
    }

    [Theory]
    [InlineData(1, 1, false, 1)]
    [InlineData(1, 3, false, 3)]
    [InlineData(0.5, 2, false, 1)]
    [InlineData(0, 3, false, 0)]   // the time scale 0 of a hidden game holds at any speed
    [InlineData(1, 3, true, 0)]    // an open dialog holds at any speed and any time scale
    [InlineData(2, 1.5, true, 0)]
    public void GameTimeRunsAtTheTimeScaleTimesTheSpeedAndStandsStillBehindADialog(double timeScale, double speed, bool dialogOpen, double gameSecondsPerSecond)
    {
        SceneObject? dialog = null;
        var (host, _) = TestScene.Create(s =>
        {
            dialog = s.CreateObject("dialog");
            dialog.AddComponent<HaltsTime>();
            dialog.SetActive(dialogOpen);
        });
        host.Engine.Clock.TimeScale = timeScale;
        host.Engine.Clock.Speed = speed;
        var start = host.Time;

        host.Step(60);

        // Sixty frames make one real second, so scale 0.5 at speed 2 gives 0.5 × 2 = 1 game
        // second; six decimals absorb the rounding of summed frames.
        Assert.Equal(gameSecondsPerSecond, host.Time - start, 6);
        Assert.Equal(dialogOpen, host.Engine.Clock.Halted);
    }

    [Fact]
    public void ADialogHaltsTimeExactlyWhileItAndEveryObjectAboveItAreShown()
    {
        var (host, scene) = TestScene.Create();
        var holder = scene.CreateObject("holder");
        var dialog = scene.CreateObject("dialog", holder);
        dialog.AddComponent<HaltsTime>();
        SceneObject? late = null;
        // The steps build on one another, so their order matters: showing the holder again in the
        // fourth leaves time running because the dialog itself is still hidden. The last moves
        // "late" out of the hidden holder, which alone halts time again.
        var changes = new (Action Change, bool Halted)[]
        {
            (() => { }, true),
            (() => holder.SetActive(false), false),
            (() => dialog.SetActive(false), false),
            (() => holder.SetActive(true), false),
            (() => dialog.SetActive(true), true),
            (() => dialog.SetActive(false), false),
            (() => (late = scene.CreateObject("late", holder)).AddComponent<HaltsTime>(), true),
            (() => holder.SetActive(false), false),
            (() => late!.SetParent(null), true),
        };
        foreach (var (change, halted) in changes)
        {
            change();
            host.Step();
            Assert.Equal(halted, host.Engine.Clock.Halted);
        }
    }

    [Fact]
    public void ARoutineDueInTheFrameADialogOpensWaitsUntilItCloses()
    {
        SceneObject? dialog = null;
        var (host, scene) = TestScene.Create(s =>
        {
            dialog = s.CreateObject("dialog");
            dialog.AddComponent<HaltsTime>();
            dialog.SetActive(false);
        });
        // The dialog is already set, because Create loads the scene, and so runs the build
        // callback, before it returns.
        scene.CreateObject("keys").AddComponent(new Opener(dialog!));
        var waiter = scene.CreateObject("waiter").AddComponent<Waiter>();
        host.Step();
        waiter.Begin();
        host.RunFor(0.9);

        // One frame both passes the routine's due time and opens the dialog (a key in it): the routine stays put.
        host.Engine.Keys.Press(Key.Escape);
        host.Engine.Frame(0.5);
        Assert.False(waiter.Done);
        host.Step(120);
        Assert.False(waiter.Done);

        host.Press(Key.Enter);
        // Frames of 1/60 s cannot cover the 0.1 s left after 0.9, so finishing here relies on the
        // 0.5 s frame having counted.
        host.Step();
        Assert.True(waiter.Done);
    }
}
