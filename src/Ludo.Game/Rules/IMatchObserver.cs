namespace Ludo.Game.Rules;

/// <summary>What <see cref="SelfPlay"/> tells of a match as it plays it: each roll and each move with all it caused.</summary>
public interface IMatchObserver
{
    void Rolled(in MatchPosition before, in RollOutcome roll);

    void Moved(in MatchPosition before, in MoveOutcome move);
}
