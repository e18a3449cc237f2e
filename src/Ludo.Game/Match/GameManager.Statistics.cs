using Ludo.Game.Statistics;

namespace Ludo.Game.Match;

/// <summary>The match's statistics and the all-time dice history this computer keeps.</summary>
public partial class GameManager
{
    /// <summary>What each base has done this match; follows the match from the scene's creation.</summary>
    public MatchStatistics Statistics { get; private set; } = null!;

    /// <summary>The name on a base's seat ("You", "Computer 2", "Player 3", ...), or the colour's name when the seat has none.</summary>
    public string NameOfSeat(int baseColour) =>
        baseColour >= 0 && baseColour < playerName.Length && playerName[baseColour].Text.Length > 0 ? playerName[baseColour].Text : Colours.Names[LookOf(baseColour)];

    /// <summary>
    /// Begins this match's statistics, and counts every roll into the history by the colour the
    /// player saw it in; the counts are saved when a turn passes, when the match ends and when the
    /// scene goes (see <see cref="OnDestroy"/>).
    /// </summary>
    private void StartStatistics()
    {
        Statistics = new MatchStatistics(this);
        Rolled += (colour, face, _) =>
        {
            if (!Replaying)
            {
                DiceHistory.Add(Engine.Settings, LookOf(colour), face);
            }
        };
        TurnPassed += _ => Engine.Settings.Flush();
        MatchEnded += _ => Engine.Settings.Flush();
    }

    /// <summary>Saves the rolls of the turn under way: leaving the scene (or quitting) mid-turn loses none.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        Engine.Settings.Flush();
    }
}
