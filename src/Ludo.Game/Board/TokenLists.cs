namespace Ludo.Game.Board;

/// <summary>The game manager's per-colour lists and fields, by colour code (0 yellow, 1 red, 2 green, 3 blue).</summary>
internal static class TokenLists
{
    /// <summary>The colour's tokens on the board, by number, in the order they came out; null for any other code.</summary>
    public static List<int>? PlayerOutOf(this GameManager gm, int pl) => pl switch
    {
        Colours.Yellow => gm.yellowPlayerOut,
        Colours.Red => gm.redPlayerOut,
        Colours.Green => gm.greenPlayerOut,
        Colours.Blue => gm.bluePlayerOut,
        _ => null,
    };

    /// <summary>One entry per token of the colour that has come home; null for any other code.</summary>
    public static List<int>? HomeListOf(this GameManager gm, int pl) => pl switch
    {
        Colours.Yellow => gm.yellowHomeList,
        Colours.Red => gm.redHomeList,
        Colours.Green => gm.greenHomeList,
        Colours.Blue => gm.blueHomeList,
        _ => null,
    };

    /// <summary>The colour's home base; null for any other code.</summary>
    public static LudoHomes? HomeBaseOf(this GameManager gm, int pl) => pl switch
    {
        Colours.Yellow => gm.yellowHomepin,
        Colours.Red => gm.redHomepin,
        Colours.Green => gm.greenHomepin,
        Colours.Blue => gm.blueHomepin,
        _ => null,
    };

    /// <summary>The number of the token the computer chose for a computer colour (red, green, blue); -1 for any other code.</summary>
    public static int ChosenTokenOf(this GameManager gm, int pl) => pl switch
    {
        Colours.Red => gm.redPlayerToMoveInd,
        Colours.Green => gm.playerToMoveIndex,
        Colours.Blue => gm.bluePlayerToMoveInd,
        _ => -1,
    };

    /// <summary>Records the computer's chosen token for a computer colour; any other code changes nothing.</summary>
    public static void SetChosenToken(this GameManager gm, int pl, int token)
    {
        switch (pl)
        {
            case Colours.Red:
                gm.redPlayerToMoveInd = token;
                break;
            case Colours.Green:
                gm.playerToMoveIndex = token;
                break;
            case Colours.Blue:
                gm.bluePlayerToMoveInd = token;
                break;
        }
    }
}
