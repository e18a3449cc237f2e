namespace Ludo.Game;

/// <summary>Names shown in the window title, the command-line help and the desktop's menu.</summary>
public static class GameInfo
{
    public const string Title = "Ludo";

    /// <summary>One line on what the game is, for the help and the desktop's menu.</summary>
    public const string Summary = "The board game for up to four players, against the computer or side by side on one screen.";
}
