/*
 * Checks how a command line turns into DesktopOptions, error messages and an exit code. Two
 * readers are held together here: the full parser behind AppCommandLine.Parse and the shortcut
 * QuickArguments.TryRead, which may answer null but must not disagree. Tests that go through
 * Invoke hand AppCommandLine small callbacks in place of playing or simulating, and read back what
 * those callbacks were given and what was written to the two StringWriters. Command lines are
 * built afresh inside the tests, so the tests can run in any order.
 */
using Ludo.Desktop.CommandLine;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.CommandLine;

public class AppCommandLineTests
{
    /// <summary>
    /// Gives a command line whose play callback throws, for tests that should end at parsing or at
    /// the help text. Starting the game from one of them would raise the exception instead of
    /// passing unnoticed.
    /// </summary>
    private static AppCommandLine NotRunning() => new(_ => throw new InvalidOperationException("parsing only"));

    /// <summary>
    /// Each row gives the whole options value expected, so it also checks that options not named on
    /// the line keep their defaults. A row belongs here only if the quick reader takes it too,
    /// because a null from that reader fails the test. The comparison relies on DesktopOptions
    /// being equal by value.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodArguments => new()
    {
        { [], new DesktopOptions() },
        { ["--scene", "2"], new DesktopOptions { Scene = 2 } },
        { ["--scene", "0"], new DesktopOptions { Scene = 0 } },
        { ["--screenshot", "out/shot.png", "--after", "2.5"], new DesktopOptions { ScreenshotPath = "out/shot.png", ScreenshotAfterSeconds = 2.5 } },
        { ["--screenshot", "SHOT.PNG"], new DesktopOptions { ScreenshotPath = "SHOT.PNG" } },
        { ["--scene", "1", "--screenshot", "a.png", "--after", "0"], new DesktopOptions { Scene = 1, ScreenshotPath = "a.png", ScreenshotAfterSeconds = 0 } },
        { ["--settings", "/tmp/other.json", "--log", "game.log"], new DesktopOptions { SettingsPath = "/tmp/other.json", LogPath = "game.log" } },
        { ["--window-size", "1280x720"], new DesktopOptions { WindowSize = (1280, 720) } },
        { ["--verbose"], new DesktopOptions { Verbose = true } },
        { ["--autoplay", "--speed", "2", "--start-match", "--redraw-every-frame"], new DesktopOptions { AutoPlay = true, Speed = 2, StartMatch = true, RedrawEveryFrame = true } },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void GoodArgumentsGiveTheirOptions(string[] args, DesktopOptions expected)
    {
        // Errors are checked before the options, so a refused row fails by showing its messages
        // rather than a bare null.
        var (options, errors) = NotRunning().Parse(args);
        Assert.Empty(errors);
        Assert.Equal(expected, options);

        // The common starts are read without the command-line library, to the same options.
        Assert.Equal(expected, QuickArguments.TryRead(args));
    }

    /// <summary>Arguments the quick reader must either read as the full parser does or leave to it.</summary>
    public static TheoryData<string[]> ArgumentsTheQuickReaderMustNotMisread => new()
    {
        { ["--scene", "1", "--scene", "2"] },
        { ["--settings", "--verbose"] },
        { ["--settings", "install"] },
        { ["--log", "simulate"] },
        { ["--scene=1"] },
        { ["--scene:1"] },
        { ["--verbose", "true"] },
        { ["--verbose", "false"] },
        { ["--help"] },
        { ["-h"] },
        { ["--version"] },
        { ["simulate"] },
        { ["install"] },
        { ["@more.rsp"] },
        { ["--settings", "@more.rsp"] },
        { ["--"] },
        { ["--", "--scene", "1"] },
        { ["--log", "-"] },
        { ["--host", "9000", "--scene", "1"] },
        { ["--SCENE", "1"] },
        { ["--speed", "0"] },
        { ["--speed", "1e3"] },
        { ["--window-size", "640X480"] },
        { ["--screenshot", "a.png", "--after", "3600"] },
    };

    /// <summary>
    /// Two outcomes pass: null, which leaves the arguments to the full parser, or exactly the
    /// options the full parser gives. For "--scene 1 --scene 2" the quick reader may decline, but
    /// if it answers, the full parser must accept the line and arrive at the same scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArgumentsTheQuickReaderMustNotMisread))]
    public void TheQuickReaderReadsAsTheFullParserDoesOrLeavesItToIt(string[] args)
    {
        var quick = QuickArguments.TryRead(args);
        if (quick is not null)
        {
            // Reached only when the quick reader gave an answer. An answer for a line the full
            // parser refuses fails on the errors, before the options are compared.
            var (options, errors) = NotRunning().Parse(args);
            Assert.Empty(errors);
            Assert.Equal(options, quick);
        }
    }

    /// <summary>
    /// The check runs one way: a name known only to the quick reader fails, while the full parser
    /// may have options the quick reader lacks. Names are compared with case, as "--SCENE" is not
    /// "--scene".
    /// </summary>
    [Fact]
    public void EveryOptionTheQuickReaderTakesIsOneOfTheFullParsers()
    {
        var names = NotRunning().Root.Options.Select(o => o.Name).ToHashSet(StringComparer.Ordinal);
        Assert.All(QuickArguments.Names, n => Assert.Contains(n, names));
    }

    /// <summary>
    /// The second value is a fragment that at least one error must contain, with case. Where it
    /// carries its own quotes, as in "'[::1'", the message must repeat the whole refused value in
    /// quotes. The --after rows sit on both sides of the range: -1 falls below 0, and 3600.5 is
    /// just past 3600.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--scene", "two" }, "two")]
    [InlineData(new[] { "--scene", "-1" }, "0 or more")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, ".png")]
    [InlineData(new[] { "--screenshot", "shot.png", "--after", "-1" }, "from 0 to 3600")]
    [InlineData(new[] { "--screenshot", "shot.png", "--after", "3600.5" }, "from 0 to 3600")]
    [InlineData(new[] { "--screenshot", "shot.png", "--after", "1e308" }, "from 0 to 3600")]
    [InlineData(new[] { "--screenshot", "shot.png", "--after", "soon" }, "soon")]
    [InlineData(new[] { "--after", "2" }, "--screenshot")]
    [InlineData(new[] { "--settings", "" }, "file path")]
    [InlineData(new[] { "--window-size", "wide" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--window-size", "20x20" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "extra" }, "extra")]
    [InlineData(new[] { "--host", "0" }, "1 to 65535")]
    [InlineData(new[] { "--host", "port" }, "port")]
    [InlineData(new[] { "--join", "box:70000" }, "1 to 65535")]
    [InlineData(new[] { "--join", "box:" }, "box:")]
    [InlineData(new[] { "--join", ":7777" }, "':7777'")]
    [InlineData(new[] { "--join", "[::1" }, "'[::1'")]
    [InlineData(new[] { "--join", "[box]:7777" }, "'[box]:7777'")]
    [InlineData(new[] { "--join", "a:b:c" }, "'a:b:c'")]
    [InlineData(new[] { "--join", "my box" }, "'my box'")]
    [InlineData(new[] { "--join", "--look-at", "box" }, "IP address")]
    [InlineData(new[] { "--host", "--join", "box" }, "cannot go together")]
    [InlineData(new[] { "--name", "Ana" }, "--host, --join or --online")]
    public void BadArgumentsAreRefusedWithAMessageNamingTheProblem(string[] args, string mentioned)
    {
        var (options, errors) = NotRunning().Parse(args);
        Assert.Null(options);
        Assert.Contains(errors, e => e.Contains(mentioned, StringComparison.Ordinal));
        // The quick reader has no way to return a message, so on bad arguments it must give null
        // and leave the explaining to the full parser.
        Assert.Null(QuickArguments.TryRead(args));
    }

    [Fact]
    public void ARunWithBadArgumentsPrintsTheErrorAndExitsNonZeroWithoutPlaying()
    {
        var played = false;
        // The callback returns 0, so the non-zero code expected below can only come from the
        // refusal and not from a game that was played.
        var commandLine = new AppCommandLine(_ =>
        {
            played = true;
            return 0;
        });
        var output = new StringWriter();
        var error = new StringWriter();

        var code = commandLine.Invoke(["--scene", "-3"], output, error);

        Assert.NotEqual(0, code);
        Assert.False(played);
        Assert.Contains("--scene must be a whole number, 0 or more, not '-3'.", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ARunWithGoodArgumentsPlaysAndPassesOnTheExitCode()
    {
        DesktopOptions? seen = null;
        // The callback's 7 is neither success nor the code for a usage error, so finding it as
        // Invoke's result shows that it was passed on unchanged.
        var commandLine = new AppCommandLine(o =>
        {
            seen = o;
            return 7;
        });

        Assert.Equal(7, commandLine.Invoke(["--scene", "3"], new StringWriter(), new StringWriter()));
        // If the callback never ran, seen is still null and the comparison with 3 fails.
        Assert.Equal(3, seen?.Scene);
    }

    /// <summary>
    /// The first row fixes the default: without --dice a simulation uses the designed dice. The
    /// last row adds another option after --dice, which must not disturb the choice.
    /// </summary>
    [Theory]
    [InlineData(new[] { "simulate" }, Ludo.Game.Dice.DiceRules.Designed)]
    [InlineData(new[] { "simulate", "--dice", "fair" }, Ludo.Game.Dice.DiceRules.Fair)]
    [InlineData(new[] { "simulate", "--dice", "designed", "--matches", "2" }, Ludo.Game.Dice.DiceRules.Designed)]
    public void SimulateTakesTheDice(string[] args, Ludo.Game.Dice.DiceRules expected)
    {
        Ludo.Game.Simulation.SimulationOptions? seen = null;
        // The second callback stands in for the simulation. It keeps only the options it is given
        // and ignores its other two arguments, so no match is played.
        var commandLine = new AppCommandLine(_ => 0, (o, _, _) =>
        {
            seen = o;
            return 0;
        });

        Assert.Equal(0, commandLine.Invoke(args, new StringWriter(), new StringWriter()));
        Assert.Equal(expected, seen?.Dice);
    }

    /// <summary>
    /// The two choices are independent. Naming only --computer leaves the people on Policy, and
    /// naming only --people leaves the computer on Designed; the last row gives both, with --people
    /// first, to show that each value lands in its own property.
    /// </summary>
    [Theory]
    [InlineData(new[] { "simulate" }, Ludo.Game.Computer.ComputerKind.Designed, Ludo.Game.Simulation.PeoplePlay.Policy)]
    [InlineData(new[] { "simulate", "--computer", "strong" }, Ludo.Game.Computer.ComputerKind.Strong, Ludo.Game.Simulation.PeoplePlay.Policy)]
    [InlineData(new[] { "simulate", "--people", "designed" }, Ludo.Game.Computer.ComputerKind.Designed, Ludo.Game.Simulation.PeoplePlay.Designed)]
    [InlineData(new[] { "simulate", "--people", "strong", "--computer", "designed" }, Ludo.Game.Computer.ComputerKind.Designed, Ludo.Game.Simulation.PeoplePlay.Strong)]
    public void SimulateTakesTheComputerAndWhoPlaysForThePeople(string[] args, Ludo.Game.Computer.ComputerKind computer, Ludo.Game.Simulation.PeoplePlay people)
    {
        Ludo.Game.Simulation.SimulationOptions? seen = null;
        var commandLine = new AppCommandLine(_ => 0, (o, _, _) =>
        {
            seen = o;
            return 0;
        });

        Assert.Equal(0, commandLine.Invoke(args, new StringWriter(), new StringWriter()));
        Assert.Equal((computer, people), (seen?.Computer, seen?.People));
    }

    [Theory]
    [InlineData("--dice", "loaded")]
    [InlineData("--computer", "grandmaster")]
    [InlineData("--people", "random")]
    public void SimulateRefusesAChoiceItDoesNotKnow(string option, string value)
    {
        var ran = false;
        var commandLine = new AppCommandLine(_ => 0, (_, _, _) =>
        {
            ran = true;
            return 0;
        });
        var error = new StringWriter();

        // The callback would return 0, so a non-zero code already means the refusal came first;
        // the flag then confirms that nothing was simulated.
        Assert.NotEqual(0, commandLine.Invoke(["simulate", option, value], new StringWriter(), error));
        Assert.False(ran);
        Assert.Contains(value, error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "simulate", "--matches", "0" }, "--matches")]
    [InlineData(new[] { "simulate", "--mode", "c9" }, "c9")]
    [InlineData(new[] { "simulate", "--dice", "loaded" }, "loaded")]
    [InlineData(new[] { "simulate", "--matchs", "3" }, "--matchs")]
    public void ASimulateUsageErrorIsOneLineOnTheErrorStreamAndExitCodeTwo(string[] args, string named)
    {
        var ran = false;
        var commandLine = new AppCommandLine(_ => 0, (_, _, _) =>
        {
            ran = true;
            return 0;
        });
        var (output, error) = (new StringWriter(), new StringWriter());

        Assert.Equal(SimulationRunner.UsageError, commandLine.Invoke(args, output, error));
        Assert.False(ran);
        // Nothing may reach the output stream on a usage error, so whoever reads a simulation's
        // output does not find an error message mixed into it.
        Assert.Equal("", output.ToString());
        // Dropping empty entries lets the message end in a newline and still count as one line; a
        // second line of text, such as a usage summary, would fail here.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("simulate: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
    }

    [Fact]
    public void SimulatesHelpListsItsExitCodes()
    {
        var output = new StringWriter();
        var commandLine = new AppCommandLine(_ => 0, (_, _, _) => throw new InvalidOperationException("help only"));
        Assert.Equal(0, commandLine.Invoke(["simulate", "--help"], output, new StringWriter()));
        // Runs of whitespace become one space, so the sentence is found wherever the help text
        // wraps or indents it.
        var help = System.Text.RegularExpressions.Regex.Replace(output.ToString(), @"\s+", " ");
        Assert.Contains("Exit codes: 0 every match ended, 1 a match did not end, 2 the command line was wrong, 3 the events or the summary could not be written.", help, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without a port, 7777 is used. Brackets separate an IPv6 address from its port, so
    /// "[::1]:9000" gives "::1" and 9000, while the bare "fe80::1" is all address. Names are
    /// tidied: the control character and outer spaces around "Bob" go, line and paragraph
    /// separators become spaces, and the long name is cut to 20 characters, "An extremely long na".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host" }, true, null, 7777, "Ana")]
    [InlineData(new[] { "--host", "9000" }, true, null, 9000, "Ana")]
    [InlineData(new[] { "--join" }, false, null, 7777, "Ana")]
    [InlineData(new[] { "--join", "box.local" }, false, "box.local", 7777, "Ana")]
    [InlineData(new[] { "--join", "10.0.0.5:9000", "--name", "  Bob\u0007  " }, false, "10.0.0.5", 9000, "Bob")]
    [InlineData(new[] { "--join", "[::1]:9000", "--name", "An extremely long name indeed" }, false, "::1", 9000, "An extremely long na")]
    [InlineData(new[] { "--join", "fe80::1", "--name", "Line\u2028Para\u2029graph" }, false, "fe80::1", 7777, "Line Para graph")]
    public void TheNetworkOptionsSayWhatToHostOrJoinAndUnderWhichName(string[] args, bool host, string? address, int port, string name)
    {
        args = [.. args.Select(System.Text.RegularExpressions.Regex.Unescape)];
        // Rows that give no name get "--name Ana" added at the end, so the expected name is set by
        // the test. It also shows that a bare --host or --join does not swallow the option after
        // it as its value.
        var (options, errors) = NotRunning().Parse([.. args, .. args.Contains("--name") ? Array.Empty<string>() : ["--name", "Ana"]]);
        Assert.Empty(errors);
        var network = options!.Network!;
        Assert.Equal((host, address, port, name), (network.Host, network.Address, network.Port, network.Name));
    }

    /// <summary>
    /// The server text is kept as typed: a comma-separated list stays one string, with its ports
    /// and brackets in place, rather than being split into address and port as --join is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--online" }, "")]
    [InlineData(new[] { "--online", "play.example.org" }, "play.example.org")]
    [InlineData(new[] { "--online", "10.0.0.5:7800", "--name", "Bob" }, "10.0.0.5:7800")]
    [InlineData(new[] { "--online", "node1.example.org,10.0.0.6:7801,[::1]:7802" }, "node1.example.org,10.0.0.6:7801,[::1]:7802")]
    public void TheOnlineOptionNamesTheGameServerOrLeavesItToTheSettings(string[] args, string server)
    {
        var (options, errors) = NotRunning().Parse(args);
        Assert.Empty(errors);
        Assert.Equal(server, options!.Network!.Server);
    }

    [Fact]
    public void OnlineGoesWithNeitherHostNorJoinAndTakesOnlyAnAddress()
    {
        Assert.Contains(NotRunning().Parse(["--online", "--host"]).Errors, e => e.Contains("--online goes with neither", StringComparison.Ordinal));
        Assert.Contains(NotRunning().Parse(["--online", "no such:host:1"]).Errors, e => e.Contains("--online takes SERVER", StringComparison.Ordinal));
        // One bad entry refuses the whole list: the first server is well formed, but port 0 on the
        // second is enough.
        Assert.Contains(NotRunning().Parse(["--online", "a.example.org,b.example.org:0"]).Errors, e => e.Contains("--online takes SERVER", StringComparison.Ordinal));
    }

    [Fact]
    public void HelpListsTheOptionsButNotTheHiddenWindowSize()
    {
        var output = new StringWriter();
        Assert.Equal(0, NotRunning().Invoke(["--help"], output, new StringWriter()));
        var help = output.ToString();
        foreach (var option in new[] { "--scene", "--screenshot", "--after", "--settings", "--log", "--host", "--join", "--online", "--name" })
        {
            Assert.Contains(option, help, StringComparison.Ordinal);
        }

        // The option is hidden, not removed: "--window-size 1280x720" still parses, as the good
        // arguments above require.
        Assert.DoesNotContain("--window-size", help, StringComparison.Ordinal);
    }
}
