namespace Ludo.Platform;

/// <summary>
/// A component that asks before the window closes: when the player closes the window, the first one
/// in the active scene may put a question up instead (answering true), and the window stays open.
/// </summary>
public interface ICloseGuard
{
    bool AskBeforeClosing();
}
