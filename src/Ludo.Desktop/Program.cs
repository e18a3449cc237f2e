using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;

// Parse the command line, pick the host, run. Nothing here opens a window by itself.
StartupTimeline.Before("runtime");
WindowsConsole.AttachToParent();
return new AppCommandLine(play: Launcher.Play, simulate: SimulationRunner.Run).Invoke(args);
