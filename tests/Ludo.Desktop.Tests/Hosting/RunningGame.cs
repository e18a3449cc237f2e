using System.Diagnostics;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>
/// The built game (the <c>Ludo</c> executable beside the tests) running as a process of its own,
/// with its configuration, cache and state folders in a test's folder and its log in a file
/// the test reads. Its output is drained so that it never blocks on a full pipe; it is killed when
/// the test is done with it.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    // Only a hang gets near this.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    private readonly Process process;

    public RunningGame(TempFolder folder, string name, params string[] arguments)
    {
        LogPath = folder.File($"{name}.log");
        var program = Program;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments.Concat(["--log", LogPath, "--settings", folder.File($"{name}.settings.json")]))
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var variable in new[] { "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" })
        {
            start.Environment[variable] = folder.File($"{name}-{variable.ToLowerInvariant()}");
        }

        process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The game as its own project builds it, in the configuration and framework the tests were built
    /// in: the copy beside the tests finds the assemblies but not the native libraries.
    /// </summary>
    public static string Program
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var folder = Path.Combine(Repository.Root, "src", "Ludo.Desktop", "bin", output.Parent!.Name, output.Name);
            return Path.Combine(folder, OperatingSystem.IsWindows() ? "Ludo.exe" : "Ludo");
        }
    }

    public string LogPath { get; }

    public bool HasExited => process.HasExited;

    /// <summary>The log's lines so far (none while the file is not there yet).</summary>
    public IReadOnlyList<string> Lines()
    {
        try
        {
            using var reader = new StreamReader(new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>Waits until the log holds a line that <paramref name="match"/> takes and answers it; null when the game ended first or within <see cref="Patience"/> none came.</summary>
    public async Task<string?> WaitForLine(Func<string, bool> match)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (Lines().FirstOrDefault(match) is { } line)
            {
                return line;
            }

            if (process.HasExited)
            {
                return Lines().FirstOrDefault(match);
            }

            await Task.Delay(50);
        }

        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(Patience);
            }
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }

        process.Dispose();
    }
}
