namespace Ludo.Desktop.Input;

/// <summary>
/// Where the host learns that the left mouse button went down. The window library only compares
/// the button's state from one frame to the next, so a press and release that reach the window
/// together (a touchpad tap, a fast click) would be lost; a source that reads the window system's
/// own events counts every press instead.
/// </summary>
internal interface IButtonPresses : IDisposable
{
    /// <summary>A short name for the log line that says which source counts the clicks.</summary>
    string Name { get; }

    /// <summary>
    /// Called once a frame after the window library polled its events: answers whether a press is to
    /// be delivered in this frame. Presses beyond one a frame wait for the following frames, so a
    /// quick double click gives two taps.
    /// </summary>
    bool TakePress();
}
