using System.Diagnostics;
using System.Net;
using System.Numerics;
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;
using Ludo.Game;
using Ludo.Game.Controls;
using Ludo.Game.Net;
using Ludo.Game.Net.Twins;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Logging;

namespace Ludo.Desktop.Tests.Hosting;

/// <summary>
/// Joining a networked match in the real window, driven by xdotool and the X server as a player
/// would: a host runs headless in this process, over real UDP on 127.0.0.1.
/// </summary>
public sealed class NetworkWindowTests
{
    /// <summary>Only a hang comes near this.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A host of the networked scene on a free port of the loopback, stepped by the window's frames.</summary>
    private sealed class Host : IDisposable
    {
        public Host()
        {
            Engine = new HeadlessHost(7, frameTime: 1.0 / 60);
            LudoGame.Register(Engine.Engine);
            Engine.Load(LudoGame.NetworkedScene);
            Manager = Engine.Scene.FindFirst<MyNetworkManager>()!;
            Manager.match!.PlayerName = "Ann";
            Manager.DiscoveryPort = 0;
            Assert.True(Manager.StartHost(0));
            Engine.Step(3);
            Assert.True(Manager.match.Seated);
        }

        public HeadlessHost Engine { get; }

        public MyNetworkManager Manager { get; }

        public NetworkMatch Match => Manager.match!;

        public int Port => Manager.ServerPort;

        /// <summary>Other players' devices, headless, joined over the loopback.</summary>
        public List<HeadlessHost> Guests { get; } = [];

        /// <summary>A headless player joins the lobby, so that a match can begin.</summary>
        public void AddGuest(string name)
        {
            var guest = new HeadlessHost(8 + Guests.Count, frameTime: 1.0 / 60);
            LudoGame.Register(guest.Engine);
            guest.Load(LudoGame.NetworkedScene);
            var match = guest.Scene.FindFirst<MyNetworkManager>()!.match!;
            match.PlayerName = name;
            match.JoinPatience = double.MaxValue;
            Guests.Add(guest);
            match.Join("127.0.0.1", Port);
            var watch = Stopwatch.StartNew();
            while (!match.Seated && watch.Elapsed < Patience)
            {
                Step();
                Thread.Sleep(5);
            }

            Assert.True(match.Seated, $"{name} was never seated");
        }

        public void Step()
        {
            Engine.Step();
            foreach (var guest in Guests)
            {
                guest.Step();
            }
        }

        public void Dispose()
        {
            foreach (var guest in Guests)
            {
                guest.Scene.FindFirst<MyNetworkManager>()?.StopHost();
            }

            Manager.StopHost();
        }
    }

    /// <summary>Runs the window through a list of steps, one xdotool at a time; each step waits for what it needs, then acts.</summary>
    private sealed class Script(IReadOnlyList<Func<Ludo.Platform.Engine, Process?>> steps)
    {
        private const long WarmUpFrames = 30;

        private readonly Stopwatch watch = Stopwatch.StartNew();
        private Process? xdotool;
        private long settledAt;
        private int next;

        public bool Done => next == steps.Count;

        public string? Failure { get; private set; }

        public void Frame(Ludo.Platform.Engine engine)
        {
            if (watch.Elapsed > Patience)
            {
                Failure = Done ? "the game never quit after the last step" : $"step {next} never came about";
                engine.Quit();
                return;
            }

            // Each xdotool has finished and its events have reached the window a few frames later; the
            // first waits until the window has been placed and shown for a while, so that no click
            // lands where the window was a moment before.
            if (xdotool is { HasExited: false } || engine.Clock.FrameCount < Math.Max(settledAt, WarmUpFrames) || Done)
            {
                return;
            }

            if (xdotool is { ExitCode: not 0 })
            {
                Failure = $"xdotool failed before step {next}";
                engine.Quit();
                return;
            }

            xdotool = null;
            try
            {
                // A step answers null while what it waits for has not come about yet.
                if (steps[next](engine) is { } started)
                {
                    xdotool = started == Acted ? null : started;
                    next++;
                    settledAt = engine.Clock.FrameCount + 5;
                }
            }
            catch (Exception ex)
            {
                Failure = $"step {next}: {ex.Message}";
                engine.Quit();
            }
        }
    }

    /// <summary>What a step answers when it has acted without xdotool.</summary>
    private static readonly Process Acted = new();

    private static (DesktopHost Host, MemoryLogSink Lines) Window(TempFolder folder, NetworkLaunch launch, Script script, Host host)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var options = new DesktopOptions
        {
            Network = launch,
            SettingsPath = folder.File("settings.json"),
            CacheFolder = folder.File("cache"),
            MatchesFolder = folder.File("matches"),
            WindowSize = (450, 800),
        };
        return (new DesktopHost(options, log)
        {
            BeforeEachFrame = engine =>
            {
                host.Step();
                script.Frame(engine);
            },
        }, lines);
    }

    private static T Find<T>(Ludo.Platform.Engine engine)
        where T : class => engine.ActiveScene?.FindFirst<T>(includeInactive: true)!;

    private static bool AdShowing(Ludo.Platform.Engine engine) =>
        engine.Overlays.OfType<Ludo.Platform.Services.Ads.HouseAdsClient>().Any(c => c.Showing is not null);

    private static Process Click(Vector2 reference, params string[] then)
    {
        var at = WindowDriver.ScreenPoint(reference);
        return WindowDriver.Xdotool(["mousemove", $"{at.X}", $"{at.Y}", "click", "1", .. then]);
    }

    private static int SilentPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [DisplayFact]
    public void AnAddressTypedAndPastedInTheWindowJoinsAndClosingTheMatchAsksThenQuits()
    {
        using var folder = new TempFolder();
        using var host = new Host();
        var typed = string.Empty;
        var questionUp = false;
        var launch = new NetworkLaunch { Name = "Ben", Port = SilentPort(), LookAt = IPAddress.Loopback, DiscoveryPort = 0 };
        var script = new Script(
        [
            // The join screen: a click in the field and a few letters typed on the keyboard.
            engine => Find<HostPicker>(engine) is { card.ActiveSelf: true } ? Click(new Vector2(-115, 430), "type", "--delay", "40", "box:") : null,

            // The address pasted over them (Control+A, Control+V through the system's clipboard) and Enter.
            engine =>
            {
                // On a busy machine the last key may reach the window some frames after xdotool is done.
                typed = Find<HostPicker>(engine).address!.Text;
                if (typed.Length < "box:".Length)
                {
                    return null;
                }

                engine.Clipboard.SetText($"127.0.0.1:{host.Port}");
                return WindowDriver.Xdotool("key", "--delay", "60", "ctrl+a", "ctrl+v", "Return");
            },
            engine =>
            {
                if (Find<NetworkMatch>(engine) is not { Seated: true })
                {
                    return null;
                }

                Assert.True(host.Match.StartMatch());
                return Acted;
            },

            // The match may open with an advertisement, which the player closes first, as one would.
            engine => Find<NetworkMatch>(engine) is not { UnderWay: true } ? null : AdShowing(engine) ? WindowDriver.Xdotool("key", "Escape") : Acted,

            // In the match, the window's close button asks first.
            engine =>
            {
                if (AdShowing(engine))
                {
                    return null;
                }

                WindowDriver.RequestClose();
                return Acted;
            },
            engine =>
            {
                if (Find<PauseMenu>(engine) is not { LeaveQuestionOpen: true })
                {
                    return null;
                }

                questionUp = !engine.QuitRequested;
                return Click(new Vector2(-190, -130));
            },
        ]);
        var (window, lines) = Window(folder, launch, script, host);

        var code = window.Run();

        Assert.True(script.Failure is null, $"{script.Failure}; the log: {string.Join(" | ", lines.Lines.TakeLast(30))}");
        Assert.Equal(0, code);
        Assert.True(script.Done);
        Assert.Equal("box:", typed);
        Assert.True(questionUp, "closing the window did not ask first");
        Assert.Contains("the window was closed during a match: quitting", lines.Lines);
        Assert.Equal(["Ann", "Ben"], host.Match.Seats.Select(s => s.Name));
    }

    [DisplayFact]
    public void CancelLeadsBackToTheJoinScreenAndARefusalSaysWhyInItsCardWithBack()
    {
        using var folder = new TempFolder();
        using var host = new Host();
        var silent = SilentPort();
        string? connecting = null;
        string? prefilled = null;
        (string Heading, string Reason)? refusal = null;
        string? seen = null;
        var launch = new NetworkLaunch { Name = "Ben", Address = "127.0.0.1", Port = silent, LookAt = IPAddress.Loopback, DiscoveryPort = 0 };

        // A match under way turns every join away.
        host.AddGuest("Cy");
        Assert.True(host.Match.StartMatch());
        var script = new Script(
        [
            engine =>
            {
                if (Find<NetworkLobby>(engine) is not { connectCard.ActiveSelf: true } lobby)
                {
                    return null;
                }

                connecting = lobby.connectLine!.Text;
                return Click(new Vector2(0, -250));
            },
            engine =>
            {
                if (Find<HostPicker>(engine) is not { card.ActiveSelf: true } picker)
                {
                    return null;
                }

                prefilled = picker.address!.Text;
                return Click(new Vector2(-115, 430), "key", "ctrl+BackSpace", "type", "--delay", "40", $"127.0.0.1:{host.Port}");
            },
            _ => WindowDriver.Xdotool("key", "Return"),
            engine =>
            {
                if (Find<NetworkLobby>(engine) is not { endCard.ActiveSelf: true } lobby)
                {
                    seen = Find<HostPicker>(engine)?.address?.Text;
                    return null;
                }

                refusal = (lobby.endHeading!.Text, lobby.endReason!.Text);
                return WindowDriver.Xdotool("key", "Escape");
            },
            engine =>
            {
                if (Find<HostPicker>(engine) is not { card.ActiveSelf: true })
                {
                    return null;
                }

                engine.Quit();
                return Acted;
            },
        ]);
        var (window, lines) = Window(folder, launch, script, host);

        var code = window.Run();

        Assert.True(script.Failure is null, $"{script.Failure} (the field: '{seen}'); the log: {string.Join(" | ", lines.Lines.TakeLast(30))}");
        Assert.Equal(0, code);
        Assert.Equal($"Connecting to 127.0.0.1:{silent}…", connecting);
        Assert.Equal($"127.0.0.1:{silent}", prefilled);
        Assert.Equal(("Could not join", "The match on this host has already begun."), refusal);
        Assert.Contains($"the join to 127.0.0.1:{silent} was cancelled", lines.Lines);
    }
}
