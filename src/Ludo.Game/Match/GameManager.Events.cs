namespace Ludo.Game.Match;

/// <summary>
/// What happens in a match, told as it happens: for the match record, and for anything else that
/// follows a match from outside (the simulation, tests). Tokens and dice report through these.
/// </summary>
public partial class GameManager
{
    /// <summary>A token was put on its entry square (colour, token).</summary>
    public event Action<int, int>? TokenEntered;

    /// <summary>A walk came to rest, before any capture it causes (colour, token, from, to route indexes).</summary>
    public event Action<int, int, int, int>? TokenMoved;

    /// <summary>A token captured another.</summary>
    public event Action<TokenCapture>? TokenCaptured;

    /// <summary>A captured token's walk back ended in its home base (colour, token).</summary>
    public event Action<int, int>? TokenBack;

    /// <summary>A token came to rest on its final square (colour, token).</summary>
    public event Action<int, int>? TokenArrived;

    internal void ReportEnter(int colour, int token) => TokenEntered?.Invoke(colour, token);

    internal void ReportMove(int colour, int token, int from, int to) => TokenMoved?.Invoke(colour, token, from, to);

    internal void ReportCapture(TokenCapture capture) => TokenCaptured?.Invoke(capture);

    internal void ReportBack(int colour, int token) => TokenBack?.Invoke(colour, token);

    internal void ReportArrive(int colour, int token) => TokenArrived?.Invoke(colour, token);

    /// <summary>
    /// The board square of a colour's route index: the shared number 0 to 51 on the shared track,
    /// or 52 + 6c + (k − 51) for the colour's own squares from index 51 on.
    /// </summary>
    public static int BoardSquare(int colour, int routeIndex) =>
        routeIndex <= BoardGeometry.LastSharedIndex
            ? ((BoardGeometry.SharedSquaresPerColour * colour) + routeIndex) % BoardGeometry.SharedSquareCount
            : BoardGeometry.SharedSquareCount + (BoardGeometry.OwnSquaresPerColour * colour) + (routeIndex - BoardGeometry.FirstHomeColumnIndex);
}
