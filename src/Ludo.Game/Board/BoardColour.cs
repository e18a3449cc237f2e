namespace Ludo.Game.Board;

/// <summary>An 8-bit RGBA colour of the board's artwork, alpha straight (not premultiplied).</summary>
public readonly record struct BoardColour(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Mixes towards <paramref name="other"/>; <paramref name="t"/> 0 keeps this colour, 1 gives the other.</summary>
    public BoardColour Mix(BoardColour other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new BoardColour(Lerp(R, other.R, t), Lerp(G, other.G, t), Lerp(B, other.B, t), Lerp(A, other.A, t));
    }

    /// <summary>The same colour with another alpha.</summary>
    public BoardColour WithAlpha(byte alpha) => this with { A = alpha };

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Round(a + ((b - a) * t));
}
