namespace Ludo.Desktop.CommandLine;

/// <summary>What the command line asked the window to do.</summary>
public sealed record DesktopOptions
{
    /// <summary>The build index of the first scene; null: the main menu (scene 0), or the first game scene when there is none.</summary>
    public int? Scene { get; init; }

    /// <summary>Where to save a screenshot of the view before quitting; null: play normally.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Real seconds after the first frame at which the screenshot is taken.</summary>
    public double ScreenshotAfterSeconds { get; init; } = DefaultScreenshotDelay;

    /// <summary>The settings file; null: the standard place in the user's configuration folder.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>A file to append the log to instead of this run's file in the state folder.</summary>
    public string? LogPath { get; init; }

    /// <summary>Where the run log files go when no <see cref="LogPath"/> is given; null: the user's state folder.</summary>
    public string? LogFolder { get; init; }

    /// <summary>Where painted pictures are kept between runs; null: the user's cache folder (<see cref="Hosting.CacheFolder"/>).</summary>
    public string? CacheFolder { get; init; }

    /// <summary>Show every log line on the console, not only the errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's size at start-up in pixels; null: fitted to the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Let the game play itself, people's turns included (for demonstrations and screenshots).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Start the match from the mode panel as it stands and leave the people's turns to the player (for the window benchmark).</summary>
    public bool StartMatch { get; init; }

    /// <summary>Draw every frame in full, changed or not (for the window benchmark: the cost of a picture in motion at the full frame rate).</summary>
    public bool RedrawEveryFrame { get; init; }

    /// <summary>Game seconds per real second (for demonstrations); 1 plays at the normal pace.</summary>
    public double Speed { get; init; } = 1;

    /// <summary>A match between computers to host or join; null: none.</summary>
    public Ludo.Game.Net.NetworkLaunch? Network { get; init; }

    /// <summary>A kept match to replay at once (<c>Ludo replay FILE</c>); null: play normally.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where kept matches go; null: beside the run logs in the user's state folder.</summary>
    public string? MatchesFolder { get; init; }

    public const double DefaultScreenshotDelay = 1.0;
}
