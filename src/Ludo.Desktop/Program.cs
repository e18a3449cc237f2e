using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;

// Parse the command line, pick the host, run. Nothing here opens a window by itself.
StartupTimeline.Before("runtime");
WindowsConsole.AttachToParent();

// The common start skips the command-line library (and compiling it); everything else goes through it.
return QuickArguments.TryRead(args) is { } options
    ? PlayQuickly(options)
    : new AppCommandLine(play: Play, simulate: SimulationRunner.Run).Invoke(args);

// Only the window's starts record and use the JIT's start-up profile (a simulation would record its own)
// and keep the X library's compose table; both before any thread of the game's starts.
static int Play(DesktopOptions options)
{
    var cacheFolder = CacheFolder.Of(options);
    ComposeCache.Use(cacheFolder, Environment.GetEnvironmentVariable);
    StartupProfile.Start(cacheFolder);
    return Launcher.Play(options);
}

// As the command-line library ends a run whose action threw: the exception on the error stream, exit code 1.
static int PlayQuickly(DesktopOptions options)
{
    try
    {
        return Play(options);
    }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"Unhandled exception: {ex}");
        return 1;
    }
}
