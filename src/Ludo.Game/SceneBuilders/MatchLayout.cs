using System.Numerics;
using Ludo.Game.Match;

namespace Ludo.Game.SceneBuilders;

/// <summary>Where the match scene puts things, in world units (the board is centred on the origin, y up).</summary>
public static class MatchLayout
{
    /// <summary>Width and height of a die.</summary>
    public const float DieSize = 2.4f;

    /// <summary>The die of each colour, beside its seat: yellow bottom-left, red top-left, green top-right, blue bottom-right.</summary>
    public static Vector3 DiePosition(int colour) => colour switch
    {
        Colours.Yellow => new Vector3(-5.4f, -11.7f, 0),
        Colours.Red => new Vector3(-5.4f, 11.7f, 0),
        Colours.Green => new Vector3(5.4f, 11.7f, 0),
        _ => new Vector3(5.4f, -11.7f, 0),
    };

    /// <summary>The seat colours as painted on the board, for what the scene draws in a seat's colour.</summary>
    public static readonly Ludo.Platform.Drawing.Color[] SeatColours =
        [.. Enumerable.Range(0, 4).Select(c => BoardGeometry.SeatColour(c)).Select(b => Ludo.Platform.Drawing.Color.FromBytes(b.R, b.G, b.B, b.A))];
}
