using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;

// Parse the command line, pick the host, run. Nothing here opens a window by itself.
StartupTimeline.Before("runtime");
WindowsConsole.AttachToParent();
return new AppCommandLine(play: Play, simulate: SimulationRunner.Run).Invoke(args);

// Only the window's starts record and use the JIT's start-up profile: a simulation would record its own.
static int Play(DesktopOptions options)
{
    StartupProfile.Start(options.CacheFolder ?? CacheFolder.Default(Environment.GetEnvironmentVariable));
    return Launcher.Play(options);
}
