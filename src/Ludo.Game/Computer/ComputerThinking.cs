using Ludo.Game.Rules;

namespace Ludo.Game.Computer;

/// <summary>
/// The strong computer's choices for one match, thought out on the engine's background work so
/// that no frame waits for them: the computer's own, and the hints it gives a person.
/// Things to know:
/// <list type="bullet">
/// <item><see cref="Think"/> and <see cref="Answer"/> are for the engine's thread; the search runs
/// wherever the background work puts it, one at a time.</item>
/// <item>The answer depends on the position alone, so a thought finished late, or made again,
/// is always the same choice.</item>
/// </list>
/// </summary>
public sealed class ComputerThinking(DiceRules rules, Ludo.Platform.Routines.BackgroundWork work)
{
    private readonly StrongComputer thinker = new(rules);
    private readonly StrongComputer atOnce = new(rules);
    private readonly Lock searching = new();
    private Task<StrongChoice>? thought;
    private MatchPosition thoughtFor;

    /// <summary>The dice whose chances the thinking reasons with.</summary>
    public DiceRules Rules => rules;

    /// <summary>Starts thinking about a position with its roll in hand, unless that is the one thought about already; answers the thought.</summary>
    public Task<StrongChoice> Think(in MatchPosition position)
    {
        if (thought is not null && thoughtFor == position)
        {
            return thought;
        }

        var about = position;
        thoughtFor = about;
        thought = work.Run(() =>
        {
            lock (searching)
            {
                var token = thinker.Choose(about);
                return new StrongChoice(token, thinker.LastDepth, thinker.LastVisited);
            }
        });
        return thought;
    }

    /// <summary>
    /// The choice for a position with its roll in hand: the thought about it when that has finished,
    /// otherwise one made now (the same choice; the wait for it is this frame's).
    /// </summary>
    public StrongChoice Answer(in MatchPosition position)
    {
        if (thought is { IsCompletedSuccessfully: true } done && thoughtFor == position)
        {
            return done.GetAwaiter().GetResult();
        }

        var token = atOnce.Choose(position);
        return new StrongChoice(token, atOnce.LastDepth, atOnce.LastVisited);
    }
}

/// <summary>The strong computer's choice of token (-1: none can move), how many rolls ahead it looked and at how many positions.</summary>
public readonly record struct StrongChoice(int Token, int Depth, int Visited)
{
    /// <summary>How the choice was made, for the log: "its only move", or how far it looked.</summary>
    public string Reason => Visited == 0 ? "its only move" : $"looked {Depth} rolls ahead, at {Visited} positions";
}
