using Ludo.Platform.Logging;

namespace Ludo.Desktop.Input;

/// <summary>Picks the best source of button presses for this platform, falling back to the window library's state.</summary>
internal static class ButtonPresses
{
    /// <summary>Opens a source for the window that is open now; logs which one counts the clicks.</summary>
    public static IButtonPresses Open(Log log)
    {
        IButtonPresses source = (IButtonPresses?)X11RawPresses.TryOpen(log) ?? (IButtonPresses?)Win32Presses.TryOpen(log) ?? new RaylibPresses();
        log.Info($"clicks are counted from {source.Name}");
        return source;
    }
}
