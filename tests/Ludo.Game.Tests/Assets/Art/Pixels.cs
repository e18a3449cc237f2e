using System.Numerics;
using Ludo.Game.Board;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Assets.Art;

/// <summary>Reading painted pictures in tests: pixels, brightness and which seat colour a pixel shows.</summary>
internal static class Pixels
{
    public static (byte R, byte G, byte B, byte A) At(PixelImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    public static (byte R, byte G, byte B, byte A) At(PixelImage image, float x, float y) => At(image, (int)x, (int)y);

    /// <summary>The pixel under a world position on a board painted at <paramref name="pixelsPerCell"/>.</summary>
    public static (byte R, byte G, byte B, byte A) AtWorld(PixelImage board, Vector2 world, int pixelsPerCell) =>
        At(board, ((world.X / BoardGeometry.CellSize) + 7.5f) * pixelsPerCell, (7.5f - (world.Y / BoardGeometry.CellSize)) * pixelsPerCell);

    public static (byte R, byte G, byte B, byte A) AtCell(PixelImage board, BoardCell cell, int pixelsPerCell) =>
        AtWorld(board, BoardGeometry.CellCentre(cell), pixelsPerCell);

    public static double Brightness((byte R, byte G, byte B, byte A) p) => (0.299 * p.R) + (0.587 * p.G) + (0.114 * p.B);

    public static double Distance((byte R, byte G, byte B, byte A) p, BoardColour c) =>
        Math.Sqrt(Math.Pow(p.R - c.R, 2) + Math.Pow(p.G - c.G, 2) + Math.Pow(p.B - c.B, 2));

    public static double Distance((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Sqrt(Math.Pow(p.R - q.R, 2) + Math.Pow(p.G - q.G, 2) + Math.Pow(p.B - q.B, 2) + Math.Pow(p.A - q.A, 2));

    /// <summary>The colour code whose seat colour is nearest to the pixel.</summary>
    public static int NearestSeat((byte R, byte G, byte B, byte A) p) =>
        Enumerable.Range(0, BoardGeometry.ColourCount).MinBy(c => Distance(p, BoardGeometry.SeatColour(c)));

    /// <summary>Asserts the pixel shows seat <paramref name="colour"/>, shaded by at most <paramref name="tolerance"/>.</summary>
    public static void AssertSeat(int colour, (byte R, byte G, byte B, byte A) p, double tolerance, string where)
    {
        Assert.True(p.A == 255, $"{where}: not opaque ({p})");
        Assert.True(NearestSeat(p) == colour, $"{where}: {p} looks like {BoardGeometry.ColourName(NearestSeat(p))}, not {BoardGeometry.ColourName(colour)}");
        Assert.True(Distance(p, BoardGeometry.SeatColour(colour)) < tolerance, $"{where}: {p} is too far from {BoardGeometry.SeatColour(colour)}");
    }

    /// <summary>The pixel's hue rounded to twelfths of the colour wheel (0 red, 2 yellow, 4 green, 6 cyan, 8 blue, 10 magenta).</summary>
    public static int HueBucket((byte R, byte G, byte B, byte A) p)
    {
        double r = p.R, g = p.G, b = p.B;
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        if (max - min < 1)
        {
            return -1;
        }

        var hue = max == r ? (g - b) / (max - min) : max == g ? 2 + ((b - r) / (max - min)) : 4 + ((r - g) / (max - min));
        return (int)Math.Round((hue + 6) % 6 * 2) % 12;
    }
}
