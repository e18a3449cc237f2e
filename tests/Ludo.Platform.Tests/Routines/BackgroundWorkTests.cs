using Ludo.Platform.Hosting;
using Ludo.Platform.Routines;

namespace Ludo.Platform.Tests.Routines;

/// <summary>Work handed off the engine's thread: at once on a virtual clock, on the pool for a window, its failure the task's either way.</summary>
public class BackgroundWorkTests
{
    [Fact]
    public async Task AHostOnAVirtualClockDoesTheWorkAtOnceAndAWindowsEngineOnThePool()
    {
        Assert.Same(BackgroundWork.AtOnce, new HeadlessHost().Engine.Background);
        Assert.Same(BackgroundWork.Pool, new Engine().Background);

        var caller = Environment.CurrentManagedThreadId;
        var atOnce = BackgroundWork.AtOnce.Run(() => Environment.CurrentManagedThreadId);
        Assert.True(atOnce.IsCompletedSuccessfully);
        Assert.Equal(caller, await atOnce);
        Assert.True(await BackgroundWork.Pool.Run(() => Thread.CurrentThread.IsThreadPoolThread));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFailureComesBackAsTheTasksAndIsNotThrownAtTheCaller(bool atOnce)
    {
        var work = atOnce ? BackgroundWork.AtOnce : BackgroundWork.Pool;
        var task = work.Run<int>(() => throw new InvalidOperationException("no answer"));
        await Assert.ThrowsAsync<InvalidOperationException>(() => task);
    }
}
