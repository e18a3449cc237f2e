namespace Ludo.Desktop.CommandLine;

/// <summary>
/// The common start read without the command-line library, whose code the runtime would otherwise
/// compile first thing on every start (about a tenth of the time to the first frame). It takes
/// only what it fully understands: the window's own options, each at most once, each with a good
/// value, as separate words. Anything else (no mistake is ever guessed at; help, the version, a
/// subcommand, the network options, "--name=value", a response file) answers null and is left to
/// <see cref="AppCommandLine"/>, which reads the same options with the same <see cref="OptionValues"/>
/// and words the errors. The tests hold the two to the same answers.
/// </summary>
internal static class QuickArguments
{
    private static readonly Dictionary<string, Reading> Options = new(StringComparer.Ordinal)
    {
        ["--scene"] = new(true, (o, t) => OptionValues.TryWhole(t, out var n) ? o with { Scene = n } : null),
        ["--screenshot"] = new(true, (o, t) => OptionValues.IsPng(t) ? o with { ScreenshotPath = t } : null),
        ["--after"] = new(true, (o, t) => OptionValues.TrySeconds(t, out var s) ? o with { ScreenshotAfterSeconds = s } : null),
        ["--settings"] = new(true, (o, t) => OptionValues.IsPath(t) ? o with { SettingsPath = t } : null),
        ["--log"] = new(true, (o, t) => OptionValues.IsPath(t) ? o with { LogPath = t } : null),
        ["--verbose"] = new(false, (o, _) => o with { Verbose = true }),
        ["--window-size"] = new(true, (o, t) => OptionValues.TrySize(t, out var size) ? o with { WindowSize = size } : null),
        ["--autoplay"] = new(false, (o, _) => o with { AutoPlay = true }),
        ["--speed"] = new(true, (o, t) => OptionValues.TrySpeed(t, out var s) ? o with { Speed = s } : null),
        ["--start-match"] = new(false, (o, _) => o with { StartMatch = true }),
        ["--redraw-every-frame"] = new(false, (o, _) => o with { RedrawEveryFrame = true }),
    };

    /// <summary>The names this reader takes, for the tests that hold it to the full parser.</summary>
    internal static IEnumerable<string> Names => Options.Keys;

    /// <summary>The options <paramref name="args"/> ask for, or null when the full parser must read them.</summary>
    public static DesktopOptions? TryRead(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            if (!Options.TryGetValue(args[i], out var reading) || !seen.Add(args[i]))
            {
                return null;
            }

            var value = string.Empty;
            if (reading.TakesValue)
            {
                // A value that looks like an option or a response file is for the full parser to judge.
                if (i + 1 >= args.Count || args[i + 1].StartsWith('-') || args[i + 1].StartsWith('@'))
                {
                    return null;
                }

                value = args[++i];
            }

            if (reading.Apply(options, value) is not { } next)
            {
                return null;
            }

            options = next;
        }

        // "--after only goes with --screenshot": the full parser says so.
        return seen.Contains("--after") && !seen.Contains("--screenshot") ? null : options;
    }

    /// <summary>How an option is read; a class, so that the table uses the runtime's precompiled dictionary code.</summary>
    private sealed record Reading(bool TakesValue, Func<DesktopOptions, string, DesktopOptions?> Apply);
}
