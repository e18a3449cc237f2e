using System.Diagnostics.CodeAnalysis;
using Ludo.Game.Board;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Assets.Art;

/// <summary>
/// Every painted picture of the game under a stable name, with its size and its painter, all
/// scaled from one board resolution (pixels per cell). A host builds one catalogue at start-up,
/// paints everything once (<see cref="PaintAll"/>) and hands the pictures to its textures; scene
/// builders then ask for pictures by name.
/// </summary>
/// <remarks>
/// Names: "board"; "token.&lt;colour&gt;", "token.&lt;colour&gt;.marked", "arrow.&lt;colour&gt;",
/// "mark.&lt;colour&gt;" and "base.spot.&lt;colour&gt;" for yellow, red, green and blue;
/// "die.face.1" to "die.face.6"; "die.roll.0" upwards for the tumbling frames; "highlight", "spot",
/// "firework.0", "firework.1", "spinner", "coin", "crown", "hint".
/// </remarks>
public sealed class ArtCatalog
{
    public const int DefaultPixelsPerCell = 64;

    public const string BoardName = "board";
    public const string HighlightName = "highlight";
    public const string SpotName = "spot";
    public const string SpinnerName = "spinner";
    public const string CoinName = "coin";
    public const string CrownName = "crown";
    public const string HintName = "hint";

    private readonly Dictionary<string, ArtEntry> byName;

    public ArtCatalog(int pixelsPerCell = DefaultPixelsPerCell)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerCell, 16);
        PixelsPerCell = pixelsPerCell;
        var p = pixelsPerCell;
        var entries = new List<ArtEntry>
        {
            new(BoardName, p * BoardGeometry.CellsPerSide, p * BoardGeometry.CellsPerSide, () => SpriteArt.Board(p)),
        };

        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            var colour = c;
            entries.Add(new(TokenName(c), p, TokenPainter.HeightFor(p), () => SpriteArt.Token(colour, p)));
            entries.Add(new(MarkedTokenName(c), p, TokenPainter.HeightFor(p), () => SpriteArt.MarkedToken(colour, p)));
        }

        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            var colour = c;
            entries.Add(new(ArrowName(c), p, p, () => SpriteArt.Arrow(colour, p)));
        }

        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            var colour = c;
            entries.Add(new(ColourMarkName(c), p, p, () => SpriteArt.ColourMark(colour, p)));
        }

        var spot = SpriteArt.TokenSpotSize(p);
        for (var c = 0; c < BoardGeometry.ColourCount; c++)
        {
            var colour = c;
            entries.Add(new(TokenSpotName(c), spot, spot, () => SpriteArt.TokenSpot(colour, p)));
        }

        var die = p * 2;
        for (var n = 1; n <= 6; n++)
        {
            var pips = n;
            entries.Add(new(DieFaceName(n), die, die, () => SpriteArt.DieFace(pips, die)));
        }

        for (var f = 0; f < SpriteArt.DieRollFrameCount; f++)
        {
            var frame = f;
            entries.Add(new(DieRollName(f), die, die, () => SpriteArt.DieRoll(frame, die)));
        }

        entries.Add(new(HighlightName, p, p, () => SpriteArt.Highlight(p)));
        entries.Add(new(SpotName, p / 2, p / 2, () => SpriteArt.Spot(p / 2)));

        var burst = p * 4;
        for (var v = 0; v < SpriteArt.FireworkVariantCount; v++)
        {
            var variant = v;
            entries.Add(new(FireworkName(v), burst, burst, () => SpriteArt.Firework(variant, burst)));
        }

        var spinner = p * 3 / 2;
        entries.Add(new(SpinnerName, spinner, spinner, () => SpriteArt.Spinner(spinner)));
        entries.Add(new(CoinName, p, p, () => SpriteArt.Coin(p)));
        var crown = p * 5 / 2;
        entries.Add(new(CrownName, crown, RewardPainter.CrownHeightFor(crown), () => SpriteArt.Crown(crown)));
        entries.Add(new(HintName, p, p, () => SpriteArt.Hint(p)));

        Entries = entries;
        byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    public int PixelsPerCell { get; }

    /// <summary>Every picture, in a fixed order (board, tokens, arrows, die, markers, effects, icons).</summary>
    public IReadOnlyList<ArtEntry> Entries { get; }

    public static string TokenName(int colour) => "token." + BoardGeometry.ColourName(colour);

    public static string ArrowName(int colour) => "arrow." + BoardGeometry.ColourName(colour);

    public static string ColourMarkName(int colour) => "mark." + BoardGeometry.ColourName(colour);

    public static string MarkedTokenName(int colour) => TokenName(colour) + ".marked";

    /// <summary>A token's picture, with or without its colour's shape.</summary>
    public static string TokenName(int colour, bool marked) => marked ? MarkedTokenName(colour) : TokenName(colour);

    public static string TokenSpotName(int colour) => "base.spot." + BoardGeometry.ColourName(colour);

    /// <summary>The side in world units of a token spot's picture (the well and its margin), as the board's scale gives it.</summary>
    public static float TokenSpotWorldSize => SpriteArt.TokenSpotSize(DefaultPixelsPerCell) * BoardGeometry.CellSize / DefaultPixelsPerCell;

    public static string DieFaceName(int pips)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pips, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pips, 6);
        return $"die.face.{pips}";
    }

    public static string DieRollName(int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(frame, SpriteArt.DieRollFrameCount);
        return $"die.roll.{frame}";
    }

    public static string FireworkName(int variant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, SpriteArt.FireworkVariantCount);
        return $"firework.{variant}";
    }

    public bool TryGet(string name, [MaybeNullWhen(false)] out ArtEntry entry) => byName.TryGetValue(name, out entry);

    /// <summary>Paints the named picture; an unknown name throws <see cref="KeyNotFoundException"/>.</summary>
    public PixelImage Paint(string name) =>
        byName.TryGetValue(name, out var entry) ? entry.Paint() : throw new KeyNotFoundException($"no picture named '{name}'");

    /// <summary>Paints every picture once, keyed by name.</summary>
    public IReadOnlyDictionary<string, PixelImage> PaintAll() =>
        Entries.ToDictionary(e => e.Name, e => e.Paint(), StringComparer.Ordinal);

    /// <summary>
    /// Developer tool: paints every picture and writes it to <paramref name="folder"/> as
    /// "&lt;name&gt;.png" (the folder is created if missing). Returns the files written.
    /// </summary>
    public static IReadOnlyList<string> ExportAll(string folder, int pixelsPerCell = DefaultPixelsPerCell)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        System.IO.Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var entry in new ArtCatalog(pixelsPerCell).Entries)
        {
            var path = System.IO.Path.Combine(folder, entry.Name + ".png");
            System.IO.File.WriteAllBytes(path, ArtSurface.EncodePng(entry.Paint()));
            written.Add(path);
        }

        return written;
    }
}
