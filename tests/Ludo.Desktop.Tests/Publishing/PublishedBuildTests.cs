using System.Net.Sockets;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using Ludo.Desktop.Hosting;
using Ludo.Desktop.Tests.Hosting;
using Ludo.Game.Assets.Art;
using Ludo.Game.Simulation;

namespace Ludo.Desktop.Tests.Publishing;

public class PublishedBuildTests(PublishedBuilds builds) : IClassFixture<PublishedBuilds>
{
    // Libraries that Windows itself provides, so a Windows folder does not carry them.
    private static readonly HashSet<string> WindowsOwn = new(StringComparer.OrdinalIgnoreCase)
    {
        "advapi32.dll", "bcrypt.dll", "crypt32.dll", "iphlpapi.dll", "kernel32.dll", "msvcrt.dll", "ncrypt.dll", "ntdll.dll",
        "ole32.dll", "oleaut32.dll", "secur32.dll", "shell32.dll", "sspicli.dll", "ucrtbase.dll", "user32.dll", "winhttp.dll", "ws2_32.dll",
    };

    // Imports that only run on Linux or macOS (the libraries pick them by the system they find), and the runtime's own calls.
    private static readonly HashSet<string> NotLoadedOnWindows = new(StringComparer.Ordinal)
    {
        "libc", "libc.so.6", "libSystem", "libSystem.Native", "libasound", "libX11.so.6", "libXi.so.6", "QCall",
    };

    // What the Windows launcher loads before any managed code runs.
    private static readonly string[] RuntimeChain = ["hostfxr.dll", "hostpolicy.dll", "coreclr.dll", "clrjit.dll"];

    [Fact]
    public void TheLinuxBuildRunsWithNoDotnetToLeanOnPlaysMatchesAsTheGameDoesAndSavesSettings()
    {
        // Compiled to native code: no runtime, no assemblies, nothing for a runtime to be told.
        var shipped = Directory.GetFiles(builds.Linux).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(["Ludo", "libSkiaSharp.so", "libraylib.so"], shipped);

        using var home = new TempFolder();
        var version = RunWithoutDotnet(home, ["--version"]);
        Assert.Equal((0, BuildVersion.Banner), (version.Code, version.Output.Trim()));

        // The same seeded matches as this build of the game plays them, event for event.
        var options = new SimulationOptions(Matches: 60, Seed: 23, EventsPath: home.File("expected.events"));
        Assert.Equal(SimulationRunner.AllEnded, SimulationRunner.Run(options, TextWriter.Null, TextWriter.Null));
        var events = home.File("shipped.events");
        var (code, summary) = RunWithoutDotnet(home, ["simulate", "--matches", "60", "--seed", "23", "--events", events]);
        Assert.True(code == 0, summary);
        Assert.Contains("60 matches played, all ended:", summary);
        Assert.True(File.ReadAllBytes(options.EventsPath!).AsSpan().SequenceEqual(File.ReadAllBytes(events)), "the shipped build played the seeded matches differently");

        // The trimmed build still writes the settings: a value of the wrong kind is left out and the file rewritten at start.
        var settings = home.File("settings.json");
        File.WriteAllText(settings, """{"ints":{"coins":700,"bad":"text"},"strings":{}}""");
        var start = RunWithoutDotnet(home, ["--scene", "42", "--settings", settings]);
        Assert.Equal(2, start.Code);
        Assert.DoesNotContain("could not save settings", start.Output);
        var ints = JsonNode.Parse(File.ReadAllText(settings))!["ints"]!.AsObject();
        Assert.Equal(["coins"], ints.Select(p => p.Key));
    }

    [Fact]
    public void InstallFromTheLinuxBuildPutsItInTheMenuAndUninstallTakesItOut()
    {
        using var home = new TempFolder();
        var data = home.File("data");
        var entry = Path.Combine(data, "applications", "ludo-desktop.desktop");
        var game = Path.Combine(builds.Linux, "Ludo");

        var install = RunWithoutDotnet(home, ["install"], ("XDG_DATA_HOME", data));
        Assert.True(install.Code == 0, install.Output);
        Assert.Contains($"TryExec={game}", File.ReadAllLines(entry));
        Assert.Equal(0, ExternalTool.Run("desktop-file-validate", [entry]).Code);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "ludo-desktop.png")));

        var uninstall = RunWithoutDotnet(home, ["uninstall"], ("XDG_DATA_HOME", data));
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.Empty(Directory.GetFiles(data, "*", SearchOption.AllDirectories));
    }

    [DisplayFact]
    public void TheLinuxBuildOpensItsWindowOnTheMenu()
    {
        using var home = new TempFolder();
        var shot = home.File("menu.png");

        // --verbose: the console shows every line, not only the errors.
        var (code, log) = RunWithoutDotnet(home, ["--screenshot", shot, "--after", "1", "--verbose"]);

        Assert.True(code == 0, log);
        Assert.Contains(BuildVersion.Banner, log.Split('\n')[0]);
        Assert.Contains("playing scene 0", log);
        Assert.True(new FileInfo(shot).Length > 1000, "no screenshot of the menu");

        // What the start kept in the user's cache folder: the menu's pictures (painted before its
        // first frame), which the next start reads, painting none again.
        var cache = Path.Combine(home.Path, ".cache", "ludo");
        var board = new FileInfo(Path.Combine(CacheFolder.Pictures(cache), "board.64.px"));
        Assert.True(board.Exists, $"no kept board in {cache}");
        var written = board.LastWriteTimeUtc;
        var (again, secondLog) = RunWithoutDotnet(home, ["--screenshot", shot, "--after", "0", "--verbose"]);
        Assert.True(again == 0, secondLog);
        board.Refresh();
        Assert.Equal(written, board.LastWriteTimeUtc);
    }

    [Fact]
    public async Task TheLinuxBuildRefusedByTheXServerSaysSoAndEndsInsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/tmp/.X11-unix"))
        {
            return;
        }

        // An X server that hangs up on every client, as one does to a user without the right to use it.
        var number = Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var socketPath = $"/tmp/.X11-unix/X{number}";
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        server.Bind(new UnixDomainSocketEndPoint(socketPath));
        try
        {
            server.Listen();
            var hangingUp = Task.Run(() =>
            {
                try
                {
                    while (true)
                    {
                        server.Accept().Dispose();
                    }
                }
                catch (SocketException)
                {
                    // The listener was closed: the test is over.
                }
                catch (ObjectDisposedException)
                {
                }
            });

            using var home = new TempFolder();
            var (code, output) = RunWithoutDotnet(home, ["--screenshot", home.File("menu.png"), "--after", "0"], ("DISPLAY", $":{number}"), ("XAUTHORITY", home.File("none")));

            Assert.True(code == 1, $"exit code {code}: {output}");
            Assert.Contains($"the X server on DISPLAY :{number} refused the connection", output);
            server.Close();
            await hangingUp.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            File.Delete(socketPath);
        }
    }

    [Fact]
    public void TheWindowsFolderHoldsTheExecutableWithItsIconAndEveryLibraryItLoads()
    {
        var exe = File.ReadAllBytes(Path.Combine(builds.Windows, "Ludo.exe"));
        using (var pe = new PEReader(new MemoryStream(exe)))
        {
            // A windowed program: Windows opens no console window beside the game.
            Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        }

        Assert.True(exe.AsSpan().IndexOf(GameIcon.Png(256)) >= 0, "Ludo.exe does not carry the game's icon");

        var needed = new SortedSet<string>(RuntimeChain, StringComparer.OrdinalIgnoreCase);
        foreach (var assembly in Directory.GetFiles(builds.Windows, "*.dll"))
        {
            foreach (var import in NativeImports(assembly).Where(i => !NotLoadedOnWindows.Contains(i)))
            {
                var file = import.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? import : import + ".dll";
                if (!WindowsOwn.Contains(file))
                {
                    needed.Add(file);
                }
            }
        }

        // The game's own libraries must be among them, or the scan found nothing to check.
        Assert.Superset(new SortedSet<string>(["raylib.dll", "libSkiaSharp.dll"], StringComparer.OrdinalIgnoreCase), needed);
        var missing = needed.Where(n => !File.Exists(Path.Combine(builds.Windows, n))).ToList();
        Assert.True(missing.Count == 0, $"missing from the Windows folder: {string.Join(", ", missing)} (it needs {string.Join(", ", needed)})");
    }

    private (int Code, string Output) RunWithoutDotnet(TempFolder home, string[] arguments, params (string Name, string Value)[] set)
    {
        var environment = new Dictionary<string, string?>
        {
            // No dotnet on the path, a .NET root that leads nowhere, and a home of its own for the settings.
            ["PATH"] = home.Path,
            ["DOTNET_ROOT"] = Path.Combine(home.Path, "no-dotnet-here"),
            ["HOME"] = home.Path,
        };

        // The display, for the runs that open the window.
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY" })
        {
            if (Environment.GetEnvironmentVariable(name) is { } value)
            {
                environment[name] = value;
            }
        }

        foreach (var (name, value) in set)
        {
            environment[name] = value;
        }

        return ExternalTool.Run(Path.Combine(builds.Linux, "Ludo"), arguments, environment, clearEnvironment: true);
    }

    /// <summary>The native libraries an assembly's methods import, as the assembly names them.</summary>
    private static IEnumerable<string> NativeImports(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata)
        {
            return [];
        }

        var metadata = pe.GetMetadataReader();
        return metadata.MethodDefinitions
            .Select(h => metadata.GetMethodDefinition(h).GetImport())
            .Where(i => !i.Module.IsNil)
            .Select(i => metadata.GetString(metadata.GetModuleReference(i.Module).Name))
            .Distinct()
            .ToList();
    }
}
