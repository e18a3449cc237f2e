namespace Ludo.Desktop.Layout;

/// <summary>Where the window is: its windowed position and size, the monitor it is on, and whether it fills that monitor.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, int Monitor, bool Fullscreen);
