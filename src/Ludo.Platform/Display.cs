namespace Ludo.Platform;

/// <summary>
/// The display the game is shown on, as the host reports it. Until a host says otherwise it is the
/// view of a desktop window of 540 × 960 pixels (the portrait window opened when the monitor's size is
/// unknown), so that a host without a window frames the game as the window does.
/// </summary>
public sealed class Display
{
    /// <summary>Width of the game's view in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Height of the game's view in pixels.</summary>
    public int Height { get; set; } = 960;

    public int RefreshRate { get; set; } = 60;

    /// <summary>Whether the game asked the screen never to sleep (hosts pass this to the system).</summary>
    public bool NeverSleep { get; set; }
}
