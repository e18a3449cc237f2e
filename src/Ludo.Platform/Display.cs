namespace Ludo.Platform;

/// <summary>The display the game is shown on, as the host reports it.</summary>
public sealed class Display
{
    /// <summary>Width of the game's view in pixels.</summary>
    public int Width { get; set; } = 1080;

    /// <summary>Height of the game's view in pixels.</summary>
    public int Height { get; set; } = 1920;

    public int RefreshRate { get; set; } = 60;

    /// <summary>Whether the game asked the screen never to sleep (hosts pass this to the system).</summary>
    public bool NeverSleep { get; set; }
}
