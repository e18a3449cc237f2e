namespace Ludo.Game.Statistics;

/// <summary>What one colour did in a match: its rolls by face, its captures made and suffered, its tokens home.</summary>
public sealed class ColourTally
{
    private readonly int[] faces = new int[6];

    /// <summary>How often each face came up; index 0 is the face 1.</summary>
    public IReadOnlyList<int> Faces => faces;

    public int Rolls { get; private set; }

    public int Sixes => faces[5];

    public int CapturesMade { get; internal set; }

    public int CapturesSuffered { get; internal set; }

    public int TokensHome { get; internal set; }

    /// <summary>Forgets everything counted (a replay that jumps counts its match again up to the move it shows).</summary>
    internal void Clear()
    {
        Array.Clear(faces);
        Rolls = 0;
        CapturesMade = 0;
        CapturesSuffered = 0;
        TokensHome = 0;
    }

    internal void AddRoll(int face)
    {
        if (face is >= 1 and <= 6)
        {
            faces[face - 1]++;
            Rolls++;
        }
    }
}
