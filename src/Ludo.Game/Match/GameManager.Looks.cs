namespace Ludo.Game.Match;

/// <summary>The colour each base is painted in after set-up, and the marks that follow it.</summary>
public partial class GameManager
{
    /// <summary>The board's colour-blind marks, set by the scene builder; set-up refreshes them after repainting the bases.</summary>
    internal ColourMarks? colourMarks;

    /// <summary>How many colours set-up turned every base's look by: base b is painted in colour (b + shift) mod 4.</summary>
    internal int LookShift { get; private set; }

    /// <summary>The colour a base is painted in.</summary>
    public int LookOf(int baseColour) => (((baseColour + LookShift) % 4) + 4) % 4;
}
