namespace Ludo.Game.Board;

/// <summary>
/// How tokens sharing a square are shrunk and spread so that each stays visible and tappable. The
/// board builder copies these tables into the board (<see cref="ParentPath"/>); entry n − 1 of each
/// is for a square holding n tokens, up to 16 (every token of a match on one safe square). Each call
/// answers a fresh array, so a scene that changes its copy changes nothing here.
/// </summary>
public static class SquareSpreading
{
    /// <summary>The scale of every token on the square: one token is full size.</summary>
    public static float[] XScale() =>
        [1.00f, 0.80f, 0.70f, 0.62f, 0.56f, 0.52f, 0.50f, 0.48f, 0.46f, 0.45f, 0.44f, 0.43f, 0.42f, 0.41f, 0.40f, 0.40f];

    /// <summary>
    /// The horizontal spacing between neighbours. Every token keeps a strip of at least 0.23 units
    /// that no later arrival covers, so each one can still be tapped.
    /// </summary>
    public static float[] PositionDiff() =>
        [0.00f, 0.42f, 0.40f, 0.36f, 0.32f, 0.30f, 0.28f, 0.27f, 0.26f, 0.26f, 0.25f, 0.25f, 0.24f, 0.24f, 0.23f, 0.23f];

    /// <summary>A vertical spacing for the same counts; tokens are spread along x only, so these are all 0.</summary>
    public static float[] PositionDiffY() => new float[16];
}
