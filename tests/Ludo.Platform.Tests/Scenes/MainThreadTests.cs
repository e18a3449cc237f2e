/*
 * Checks that code after an await in a component runs on the engine's thread again, in a later
 * frame, by stepping the host until the resumed half has recorded its thread and frame.
 */
using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Scenes;

public class MainThreadTests
{
    private sealed class Waiter : Component
    {
        public int EngineThread = Environment.CurrentManagedThreadId;
        public int? ResumedOn;
        public long? ResumedInFrame;

        protected internal override void OnStart() => _ = WorkAsync();

        private async Task WorkAsync()
        {
            // The sleep runs on a pool thread, so the await really suspends instead of carrying on
            // in the same frame.
            await Task.Run(() => Thread.Sleep(20));
            ResumedOn = Environment.CurrentManagedThreadId;
            ResumedInFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void AnAwaitInGameCodeResumesOnTheEngineThreadInALaterFrame()
    {
        var (host, scene) = TestScene.Create(s => s.CreateObject("waiter").AddComponent<Waiter>());
        var waiter = scene.FindFirst<Waiter>()!;
        var started = host.Engine.Clock.FrameCount;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (waiter.ResumedOn is null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal(waiter.EngineThread, waiter.ResumedOn);
        Assert.True(waiter.ResumedInFrame > started);
    }
}
