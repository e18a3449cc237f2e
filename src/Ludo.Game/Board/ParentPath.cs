using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>
/// The board: the four colours' routes and the tables for shrinking and spreading tokens that share
/// a square. All of it is scene data, filled by the board builder and never changed afterwards.
/// Things to know: every route has 57 squares, index 0 the colour's entry square and 56 its final
/// square; the squares of the shared track are the same <see cref="Path"/> objects in every route
/// that crosses them, which is what lets tokens of two colours meet (and capture) on one square.
/// </summary>
public class ParentPath : Component
{
    /// <summary>The 52 squares of the shared track, from yellow's entry square in walking order.</summary>
    public Path[] commonPathPoints = [];
    public Path[] redPathPoints = [];
    public Path[] bluePathPoints = [];
    public Path[] greenPathPoints = [];
    public Path[] yellowPathPoints = [];
    public int diceNumber;

    /// <summary>Entry n − 1: the scale of every token on a square holding n tokens.</summary>
    public float[] xScale = [];

    /// <summary>Entry n − 1: the horizontal spacing between neighbouring tokens on a square holding n tokens.</summary>
    public float[] positionDiff = [];
    public float[] positionDiffY = [];

    /// <summary>The route of a colour code (0 yellow, 1 red, 2 green, 3 blue); empty for any other code.</summary>
    public Path[] RouteOf(int pl) => pl switch
    {
        Colours.Yellow => yellowPathPoints,
        Colours.Red => redPathPoints,
        Colours.Green => greenPathPoints,
        Colours.Blue => bluePathPoints,
        _ => [],
    };
}
