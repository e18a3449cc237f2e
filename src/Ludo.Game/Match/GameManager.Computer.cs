using Ludo.Game.Computer;

namespace Ludo.Game.Match;

/// <summary>How the computer chooses in this match: as designed, or by the strong computer's look-ahead, thought out beside the frames.</summary>
public partial class GameManager
{
    private ComputerThinking? thinking;

    /// <summary>How the computer chooses its tokens in this match, read from the settings when the scene is created.</summary>
    public ComputerKind ComputerKind { get; internal set; }

    /// <summary>The strong computer's thinking for this match, for its dice (made on first use: a kept match sets its dice after the scene is made).</summary>
    internal ComputerThinking Thinking => thinking is { } made && made.Rules == DiceRules ? made : thinking = new ComputerThinking(DiceRules, Engine.Background);

    /// <summary>The strong computer's thought about the computer's roll in hand, begun as its move is started; null when the designed computer plays.</summary>
    internal Task? ComputerThought { get; private set; }

    /// <summary>
    /// Begins the strong computer's thought as soon as a computer's die shows its face, a second
    /// before the dispatch hands the roll over: the position the rules make of that roll is the one
    /// the dispatch will leave (the six counted, a roll nothing can use passed on), so the thought
    /// begun when the move starts finds it under way, or done.
    /// </summary>
    private void ThinkAheadOfTheDispatch(int colour, int face)
    {
        if (ComputerKind != ComputerKind.Strong || face is < 1 or > 6 || MatchOver)
        {
            return;
        }

        var position = Position();
        if (position.IsOver || position.Turn != colour || position.Roll(face).Dropped)
        {
            return;
        }

        Thinking.Think(position);
    }

    /// <summary>Begins the strong computer's thought about the roll in hand of a computer colour whose move is about to start (found under way when it began with the roll).</summary>
    private void ThinkForComputer() =>
        ComputerThought = ComputerKind == ComputerKind.Strong && stepToMove is >= 1 and <= 6 ? Thinking.Think(PositionWithRoll()) : null;
}
