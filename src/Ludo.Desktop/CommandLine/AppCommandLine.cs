using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Ludo.Desktop.Hosting;
using Ludo.Game;

namespace Ludo.Desktop.CommandLine;

/// <summary>
/// The executable's command line. With no arguments it opens the window on the main menu; options
/// choose the first scene, the settings file, a log file, or a screenshot to save before quitting.
/// Bad arguments print what is wrong and end with a non-zero exit code before anything opens.
/// The headless simulation is a subcommand of the same root command; three options for checking
/// the game by eye (the window's size, playing itself, its speed) are left out of the help.
/// </summary>
public sealed class AppCommandLine
{
    private readonly Option<int?> scene = new("--scene")
    {
        Description = "Start at this scene (0 menu, 1 computer match, 2 pass-and-play, 3 networked match).",
        HelpName = "N",
        CustomParser = r => ParseWhole(r, "--scene"),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save what the window shows as a PNG file, then quit.",
        HelpName = "FILE",
        CustomParser = ParsePng,
    };

    /// <summary>
    /// Nullable with no default here, so a missing option stays distinguishable from a given one;
    /// Read supplies the default delay.
    /// </summary>
    private readonly Option<double?> after = new("--after")
    {
        Description = $"Seconds to run before the screenshot is taken (default {DesktopOptions.DefaultScreenshotDelay.ToString(CultureInfo.InvariantCulture)}).",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    private readonly Option<string?> settings = new("--settings")
    {
        Description = "Use this settings file instead of the one in your configuration folder.",
        HelpName = "PATH",
        CustomParser = r => ParsePath(r, "--settings"),
    };

    private readonly Option<bool> verbose = new("--verbose")
    {
        Description = "Show every log line on the console, not only the errors.",
    };

    private readonly Option<string?> log = new("--log")
    {
        Description = "Append the log to this file (instead of this run's file in your state folder).",
        HelpName = "FILE",
        CustomParser = r => ParsePath(r, "--log"),
    };

    /// <summary>
    /// Zero or one argument lets a bare --host through. Its value is then null, the same as when
    /// the option is missing, so code that needs to know whether hosting was asked for must test
    /// GetResult, not GetValue.
    /// </summary>
    private readonly Option<int?> host = new("--host")
    {
        Description = $"Host a match between computers on this port (default {Ludo.Game.Net.NetworkLaunch.DefaultPort}) and play in it.",
        HelpName = "PORT",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParsePort,
    };

    private readonly Option<string?> join = new("--join")
    {
        Description = $"Join the match hosted at HOST[:PORT] (default port {Ludo.Game.Net.NetworkLaunch.DefaultPort}); with no HOST, pick from the hosts found on the local network.",
        HelpName = "HOST[:PORT]",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r => ParseAddress(r, "--join"),
    };

    private readonly Option<string?> online = new("--online")
    {
        Description = $"Play on the game server at SERVER[:PORT] (default port {Ludo.Game.Net.NetworkLaunch.ServerPort}), or on the first that answers of several of its nodes separated by commas: create a room, join one with its code, or a quick match; with no SERVER, the one in the settings (at first, the server on this machine).",
        HelpName = "SERVER[:PORT][,SERVER[:PORT]...]",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseServers,
    };

    /// <summary>
    /// No parser rejects a name at this point; ReadNetwork passes it through SeatTable.Clean
    /// instead.
    /// </summary>
    private readonly Option<string?> name = new("--name")
    {
        Description = $"The name the other players see (at most {Ludo.Game.Net.Lockstep.SeatTable.MaxNameLength} characters).",
        HelpName = "NAME",
    };

    // For checking the letterbox by eye: start with a window of this size instead of one fitted to the monitor.
    private readonly Option<(int Width, int Height)?> windowSize = new("--window-size")
    {
        Hidden = true,
        HelpName = "WIDTHxHEIGHT",
        CustomParser = ParseSize,
    };

    // For tests and screenshots: a join with no address asks this one address for hosts instead of the whole local network.
    private readonly Option<System.Net.IPAddress?> lookAt = new("--look-at")
    {
        Hidden = true,
        HelpName = "ADDRESS",
        CustomParser = ParseLookAt,
    };

    // For demonstrations and screenshots: the window plays itself, people's turns included.
    private readonly Option<bool> autoPlay = new("--autoplay") { Hidden = true };

    // For demonstrations: game seconds per real second.
    private readonly Option<double?> speed = new("--speed") { Hidden = true, CustomParser = ParseSpeed };

    // For the window benchmark: start the match from the panel and wait for the person's roll.
    private readonly Option<bool> startMatch = new("--start-match") { Hidden = true };

    // For trials of the networked match: a host begins by itself once this many players are in.
    private readonly Option<int?> startWith = new("--start-with") { Hidden = true, CustomParser = r => ParseWhole(r, "--start-with") };

    // For the window benchmark: draw every frame in full, as a picture in motion at the full frame rate would be.
    private readonly Option<bool> redrawEveryFrame = new("--redraw-every-frame") { Hidden = true };

    public AppCommandLine(Func<DesktopOptions, int> play, Func<Ludo.Game.Simulation.SimulationOptions, TextWriter, TextWriter, int>? simulate = null)
    {
        ArgumentNullException.ThrowIfNull(play);
        Root = new RootCommand($"{GameInfo.Title}: {GameInfo.Summary}")
        {
            scene, screenshot, after, settings, log, verbose, host, join, online, name, lookAt, windowSize, autoPlay, speed, startMatch, redrawEveryFrame, startWith,
        };
        Root.Validators.Add(r =>
        {
            if (r.GetResult(after) is not null && r.GetResult(screenshot) is null)
            {
                r.AddError("--after only goes with --screenshot FILE.");
            }

            if (r.GetResult(host) is not null && r.GetResult(join) is not null)
            {
                r.AddError("--host and --join cannot go together.");
            }

            if ((r.GetResult(host) is not null || r.GetResult(join) is not null) && r.GetResult(online) is not null)
            {
                r.AddError("--online goes with neither --host nor --join.");
            }

            if (r.GetResult(name) is not null && r.GetResult(host) is null && r.GetResult(join) is null && r.GetResult(online) is null)
            {
                r.AddError("--name only goes with --host, --join or --online.");
            }
        });
        Root.SetAction(result => play(Read(result)));
        foreach (var option in new Option[] { screenshot, after, settings, log, verbose, windowSize, speed })
        {
            // The replay of a kept match opens the same window, and takes the same options for it.
            option.Recursive = true;
        }

        var replayFile = new Argument<string>("FILE") { Description = "A kept match: one of the match history's files, or one exported from it." };
        var replay = new Command("replay", "Watch a kept match: Space plays and pauses, Left and Right step a move, Home and End go to the start and the end.") { replayFile };
        replay.SetAction(result => play(Read(result) with { ReplayPath = result.GetValue(replayFile) }));
        Root.Subcommands.Add(replay);
        Root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
        if (simulate is not null)
        {
            Root.Subcommands.Add(SimulateCommand.Create(simulate));
        }

        foreach (var command in InstallCommands.Create())
        {
            Root.Subcommands.Add(command);
        }
    }

    public RootCommand Root { get; }

    /// <summary>Parses and runs; answers the exit code (non-zero after a parse error, which is printed).</summary>
    public int Invoke(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var configuration = new InvocationConfiguration();
        if (output is not null)
        {
            configuration.Output = output;
        }

        if (error is not null)
        {
            configuration.Error = error;
        }

        var parsed = Root.Parse(args);
        if (parsed.Errors.Count > 0 && parsed.CommandResult.Command.Name == SimulateCommand.Name)
        {
            // A script that runs the simulation reads one line and a code of its own, not the help.
            var message = System.Text.RegularExpressions.Regex.Replace(parsed.Errors[0].Message, @"\s+", " ").Trim().TrimEnd('.');
            configuration.Error.WriteLine($"simulate: {message} (see simulate --help)");
            return Hosting.SimulationRunner.UsageError;
        }

        return parsed.Invoke(configuration);
    }

    /// <summary>Parses without running: the options, or the errors a run would print.</summary>
    public (DesktopOptions? Options, IReadOnlyList<string> Errors) Parse(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args);
        // Errors are checked before Read is called, because asking for the value of an option that
        // failed to parse would not give a usable result. Exactly one half of the answer is
        // filled: options with an empty list, or null with the messages.
        return result.Errors.Count > 0 ? (null, [.. result.Errors.Select(e => e.Message)]) : (Read(result), []);
    }

    /// <summary>
    /// Missing options become null, false or the default written here; speed falls back to 1, which
    /// is one game second per real second.
    /// </summary>
    private DesktopOptions Read(ParseResult result) => new()
    {
        Scene = result.GetValue(scene),
        ScreenshotPath = result.GetValue(screenshot),
        ScreenshotAfterSeconds = result.GetValue(after) ?? DesktopOptions.DefaultScreenshotDelay,
        SettingsPath = result.GetValue(settings),
        LogPath = result.GetValue(log),
        Verbose = result.GetValue(verbose),
        WindowSize = result.GetValue(windowSize),
        AutoPlay = result.GetValue(autoPlay),
        Speed = result.GetValue(speed) ?? 1,
        StartMatch = result.GetValue(startMatch),
        RedrawEveryFrame = result.GetValue(redrawEveryFrame),
        Network = ReadNetwork(result),
    };

    private Ludo.Game.Net.NetworkLaunch? ReadNetwork(ParseResult result)
    {
        var asked = Ludo.Game.Net.Lockstep.SeatTable.Clean(result.GetValue(name) ?? Environment.UserName, "Player");
        if (result.GetResult(host) is not null)
        {
            return new() { Host = true, Port = result.GetValue(host) ?? Ludo.Game.Net.NetworkLaunch.DefaultPort, Name = asked, StartWith = result.GetValue(startWith) };
        }

        if (result.GetResult(online) is not null)
        {
            // No server named: the scene reads the one in the settings.
            return new() { Server = result.GetValue(online) ?? string.Empty, Name = asked };
        }

        if (result.GetResult(join) is null)
        {
            return null;
        }

        var address = result.GetValue(join);
        var port = Ludo.Game.Net.NetworkLaunch.DefaultPort;
        if (address is not null && Ludo.Game.Net.NetworkLaunch.TryParseAddress(address, out var h, out var p))
        {
            (address, port) = (h, p);
        }

        return new() { Address = address, Port = port, Name = asked, LookAt = result.GetValue(lookAt) };
    }

    private static System.Net.IPAddress? ParseLookAt(ArgumentResult result)
    {
        var text = Token(result);
        if (System.Net.IPAddress.TryParse(text, out var address))
        {
            return address;
        }

        result.AddError($"--look-at takes an IP address, not '{text}'.");
        return null;
    }

    private static int? ParsePort(ArgumentResult result)
    {
        // A bare --host is valid, so null is returned without an error and ReadNetwork chooses the
        // port.
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var text = Token(result);
        // NumberStyles.None admits digits only, so "+80", "-1" and " 80" fail. 0 and 65536 parse
        // but miss the range, and a number too large for an int makes TryParse answer false rather
        // than throw.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 1 and <= 65535)
        {
            return port;
        }

        result.AddError($"--host takes a port from 1 to 65535, not '{text}'.");
        return null;
    }

    private static string? ParseServers(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var text = Token(result);
        if (!Ludo.Game.Net.ServerList.TryParse(text, Ludo.Game.Net.NetworkLaunch.ServerPort, out _))
        {
            result.AddError($"--online takes SERVER, SERVER:PORT or [IPv6]:PORT, or several separated by commas, each a host name or address with a port from 1 to 65535, not '{text}'.");
            return null;
        }

        return text;
    }

    private static string? ParseAddress(ArgumentResult result, string option)
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }

        var text = Token(result);
        if (!Ludo.Game.Net.NetworkLaunch.TryParseAddress(text, out _, out _))
        {
            result.AddError($"{option} takes HOST, HOST:PORT or [IPv6]:PORT, with a host name or address and a port from 1 to 65535, not '{text}'.");
            return null;
        }

        return text;
    }

    /// <summary>Prints the game's name, version and commit, so a player can say what they run.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's output rather than straight to the console, so a writer
            // passed to Invoke receives the banner.
            parseResult.InvocationConfiguration.Output.WriteLine(BuildVersion.Banner);
            return 0;
        }
    }

    /// <summary>
    /// Anything but exactly one token becomes an empty string, so the parsers can run their check
    /// and quote the text without indexing into a missing token.
    /// </summary>
    private static string Token(ArgumentResult result) => result.Tokens.Count == 1 ? result.Tokens[0].Value : string.Empty;

    /// <summary>
    /// The name serves only the error message. As in the parsers below, null is returned together
    /// with an error, and it is the error that stops the run; null alone would read as "not given".
    /// </summary>
    private static int? ParseWhole(ArgumentResult result, string name)
    {
        var text = Token(result);
        if (OptionValues.TryWhole(text, out var value))
        {
            return value;
        }

        result.AddError($"{name} must be a whole number, 0 or more, not '{text}'.");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        var text = Token(result);
        if (OptionValues.TrySeconds(text, out var value))
        {
            return value;
        }

        result.AddError($"--after must be a number of seconds from 0 to {OptionValues.LongestScreenshotDelay.ToString(CultureInfo.InvariantCulture)}, not '{text}'.");
        return null;
    }

    private static string? ParsePath(ArgumentResult result, string name)
    {
        var text = Token(result);
        if (!OptionValues.IsPath(text))
        {
            result.AddError($"{name} needs a file path, not '{text}'.");
            return null;
        }

        return text;
    }

    private static string? ParsePng(ArgumentResult result)
    {
        var path = ParsePath(result, "--screenshot");
        // A null path means ParsePath has already added its error, so the ending is not checked
        // and the user sees one message instead of two. "shot.jpg" passes as a path and is turned
        // down here.
        if (path is not null && !OptionValues.IsPng(path))
        {
            result.AddError($"--screenshot needs a file name ending in .png, not '{path}'.");
            return null;
        }

        return path;
    }

    private static double? ParseSpeed(ArgumentResult result)
    {
        var text = Token(result);
        if (OptionValues.TrySpeed(text, out var value))
        {
            return value;
        }

        result.AddError($"--speed takes game seconds per real second, above 0 and at most 100, not '{text}'.");
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        var text = Token(result);
        // The nullable pair lets a missing size stay null in the options instead of turning into 0
        // by 0.
        if (OptionValues.TrySize(text, out var size))
        {
            return size;
        }

        result.AddError($"--window-size takes WIDTHxHEIGHT in pixels (100 to 16384 each), not '{text}'.");
        return null;
    }
}
