namespace Ludo.Game.Statistics;

/// <summary>
/// Follows one match through its game manager's events and keeps, for each home base by its colour
/// code, the rolls by face, the captures made and suffered and the tokens home: what the pause menu's
/// chart and the winner panel's summary show. A roll counts when its die hands the face over, so the
/// counts agree with the match record line for line.
/// </summary>
public sealed class MatchStatistics
{
    private readonly ColourTally[] colours = [new(), new(), new(), new()];

    public MatchStatistics(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        gm.Rolled += (colour, face, _) =>
        {
            if (colour is >= 0 and <= 3)
            {
                colours[colour].AddRoll(face);
                Changed?.Invoke();
            }
        };
        gm.TokenCaptured += capture =>
        {
            Update(capture.Colour, t => t.CapturesMade++);
            Update(capture.VictimColour, t => t.CapturesSuffered++);
        };
        gm.TokenArrived += (colour, _) => Update(colour, t => t.TokensHome++);
    }

    /// <summary>Raised after any count changed.</summary>
    public event Action? Changed;

    /// <summary>The tally of a base by its colour code (0 yellow, 1 red, 2 green, 3 blue).</summary>
    public ColourTally Of(int colour) => colours[colour];

    /// <summary>
    /// Counts a match again from what it did, each roll's face and each move's outcome in order
    /// (a replay that jumps shows the statistics of the match up to that move, not of its jumps).
    /// </summary>
    internal void Recount(IEnumerable<(int Colour, int Face, Rules.MoveOutcome? Move)> steps)
    {
        foreach (var tally in colours)
        {
            tally.Clear();
        }

        foreach (var (colour, face, move) in steps)
        {
            if (move is { } m)
            {
                if (m.Captured)
                {
                    colours[m.Colour].CapturesMade++;
                    colours[m.CapturedColour].CapturesSuffered++;
                }

                if (m.Arrived)
                {
                    colours[m.Colour].TokensHome++;
                }
            }
            else if (colour is >= 0 and <= 3)
            {
                colours[colour].AddRoll(face);
            }
        }

        Changed?.Invoke();
    }

    private void Update(int colour, Action<ColourTally> change)
    {
        if (colour is < 0 or > 3)
        {
            return;
        }

        change(colours[colour]);
        Changed?.Invoke();
    }
}
