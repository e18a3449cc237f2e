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

    /// <summary>Begins the strong computer's thought about the roll in hand of a computer colour whose move is about to start.</summary>
    private void ThinkForComputer() =>
        ComputerThought = ComputerKind == ComputerKind.Strong && stepToMove is >= 1 and <= 6 ? Thinking.Think(PositionWithRoll()) : null;
}
