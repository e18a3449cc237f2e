namespace Ludo.Game;

/// <summary>Names shown in the window title and the command-line help.</summary>
public static class GameInfo
{
    public const string Title = "Ludo";
}
