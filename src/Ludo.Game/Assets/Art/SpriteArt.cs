using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// The game's painted pictures, each drawn anti-aliased from code at the size asked for and
/// returned as straight-alpha RGBA. Painting is pure and takes a few milliseconds per picture, so a
/// host paints them once at start-up (see <see cref="ArtCatalog"/>) and keeps the textures.
/// </summary>
/// <remarks>
/// Colour arguments are the colour codes 0 yellow, 1 red, 2 green, 3 blue. Pictures other than the
/// board have transparent surroundings; the board is opaque except outside its rounded corners.
/// </remarks>
public static class SpriteArt
{
    /// <summary>Height of a token picture divided by its width.</summary>
    public const float TokenAspect = 1.3f;

    /// <summary>Height of the crown picture divided by its width.</summary>
    public const float CrownAspect = RewardPainter.CrownAspect;

    public const int DieRollFrameCount = DiePainter.RollFrameCount;

    public const int FireworkVariantCount = FireworkPainter.VariantCount;

    /// <summary>
    /// The whole board, 15 cells a side at <paramref name="pixelsPerCell"/> (64 gives 960 × 960), laid
    /// out exactly as <see cref="Board.BoardGeometry"/> says: world (0, 0) is the picture's centre and
    /// one world unit is <c>pixelsPerCell / CellSize</c> pixels. The entry arrows are not painted in.
    /// </summary>
    public static PixelImage Board(int pixelsPerCell) => BoardPainter.Paint(pixelsPerCell);

    /// <summary>
    /// A token spot of a home base in <paramref name="colour"/>, at the board's
    /// <paramref name="pixelsPerCell"/>: a square picture <see cref="TokenSpotSize"/> pixels a side whose
    /// well is <c>2 × BaseSpotRadius</c> world units across.
    /// </summary>
    public static PixelImage TokenSpot(int colour, int pixelsPerCell) => BoardPainter.TokenSpot(colour, pixelsPerCell);

    /// <summary>The side in pixels of <see cref="TokenSpot"/>'s picture.</summary>
    public static int TokenSpotSize(int pixelsPerCell) => BoardPainter.TokenSpotSize(pixelsPerCell);

    /// <summary>
    /// A token (pin) of <paramref name="colour"/>, <paramref name="width"/> wide and
    /// <see cref="TokenAspect"/> times as tall. Its shadow's centre, where it touches the board, lies
    /// at 92% of the picture's height.
    /// </summary>
    public static PixelImage Token(int colour, int width) => TokenPainter.Paint(colour, width);

    /// <summary>The same token with its colour's shape (see <see cref="ColourMark"/>) on its head.</summary>
    public static PixelImage MarkedToken(int colour, int width) => TokenPainter.Paint(colour, width, marked: true);

    /// <summary>The shape that marks <paramref name="colour"/> for colour-blind players (circle, triangle, square, diamond), white with a dark rim.</summary>
    public static PixelImage ColourMark(int colour, int size) => ColourMarkPainter.Paint(colour, size);

    /// <summary>A square picture of an arrow in <paramref name="colour"/> pointing right (+x).</summary>
    public static PixelImage Arrow(int colour, int size) => ArrowPainter.Paint(colour, size);

    /// <summary>The die showing <paramref name="pips"/> (1..6), a square picture.</summary>
    public static PixelImage DieFace(int pips, int size) => DiePainter.Face(pips, size);

    /// <summary>Frame <paramref name="frame"/> (0..<see cref="DieRollFrameCount"/> − 1) of the tumbling die.</summary>
    public static PixelImage DieRoll(int frame, int size) => DiePainter.Roll(frame, size);

    /// <summary>A white rounded square for the game to tint (the square highlight under a walking token).</summary>
    public static PixelImage Highlight(int size) => MarkerPainter.Highlight(size);

    /// <summary>A small white round spot with a soft rim, for the game to tint.</summary>
    public static PixelImage Spot(int size) => MarkerPainter.Spot(size);

    /// <summary>A firework burst, variant 0 warm colours or 1 cool colours, on a transparent square.</summary>
    public static PixelImage Firework(int variant, int size) => FireworkPainter.Paint(variant, size);

    /// <summary>A white spinner ring whose solid head is at the top; turn it clockwise to animate.</summary>
    public static PixelImage Spinner(int size) => MarkerPainter.Spinner(size);

    /// <summary>A gold coin icon.</summary>
    public static PixelImage Coin(int size) => RewardPainter.Coin(size);

    /// <summary>A gold crown, <paramref name="width"/> wide and <see cref="CrownAspect"/> times as tall.</summary>
    public static PixelImage Crown(int width) => RewardPainter.Crown(width);

    /// <summary>The hint button beside a person's die: a round white button with a golden light bulb.</summary>
    public static PixelImage Hint(int size) => HintPainter.Paint(size);
}
