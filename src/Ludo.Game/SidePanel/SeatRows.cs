using System.Numerics;
using Ludo.Game.Effects;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Layout;

namespace Ludo.Game.SidePanel;

/// <summary>
/// Lays the side panel out for the seats in play: their rows (each seat's die, colour mark and
/// name) one under the other in turn order, with no empty row where a seat is not in play, and
/// this match's dice and its last moves straight under them, the last moves showing as many lines
/// as the room left holds.
/// Things to know:
/// <list type="bullet">
/// <item>The scene is built with a row for every seat, each at its base's place in turn order;
/// set-up decides the seats in play by showing and hiding the bases at the Start button, so the
/// rows look again when a base is shown or hidden, and sleep otherwise.</item>
/// <item>A row's parts that the portrait view shows too (the die, the name) move by their wide
/// places, so the portrait view keeps its own places; the rest stand on the panel's own canvas,
/// which only the wide view shows, and move as they are. It works in either shape, so that a view
/// turned wide finds every row in its place before its first tap.</item>
/// </list>
/// </summary>
public sealed class SeatRows : Component
{
    /// <summary>Each seat's row, by its base's colour code.</summary>
    public Seat[] seats = [];

    /// <summary>The dice table's heading, columns and rows, which rise as one as rows above them go.</summary>
    public SceneObject? diceBlock;

    /// <summary>The card behind the dice table: it loses a table row's height for each seat not in play.</summary>
    public Panel? diceCard;

    /// <summary>The last moves' heading and lines, which rise as one under the dice table.</summary>
    public SceneObject? movesBlock;

    /// <summary>The card behind the last moves: its foot stays where it is, so it grows as the rest rises.</summary>
    public Panel? movesCard;

    /// <summary>The last moves' lines, top first, one step apart: those the card has room for are shown.</summary>
    public TextLabel[] moveLines = [];

    /// <summary>The steps, in the panel canvas's reference pixels: from one seat's row to the next, from one dice table row to the next, from one line of the last moves to the next.</summary>
    public float seatStep;

    public float diceRowStep;

    public float lineStep;

    private HomeBaseWatch? bases;
    private (Vector3 Position, Vector2 Size) diceCardAsBuilt;
    private (Vector3 Position, Vector2 Size) movesCardAsBuilt;
    private int arrangedFor = -1;

    /// <summary>One part of a seat's row: where it stands in the first row and the step to the next, in its parent's units.</summary>
    public sealed record RowPart(SceneObject Object, Vector3 FirstRow, Vector3 Step);

    /// <summary>The parts of a seat's row.</summary>
    public sealed record Seat(RowPart[] Parts);

    /// <summary>The row each seat stands in, by colour code (-1: not in play): with none in play yet, every seat in its own.</summary>
    private static int[] RowsFor(bool[] inPlay)
    {
        var rows = new int[inPlay.Length];
        var any = inPlay.Any(p => p);
        var next = 0;
        for (var colour = 0; colour < inPlay.Length; colour++)
        {
            rows[colour] = !any ? colour : inPlay[colour] ? next++ : -1;
        }

        return rows;
    }

    protected override void OnStart()
    {
        if (diceCard is not null)
        {
            diceCardAsBuilt = (diceCard.Object.LocalPosition, diceCard.Size);
        }

        if (movesCard is not null)
        {
            movesCardAsBuilt = (movesCard.Object.LocalPosition, movesCard.Size);
        }
    }

    protected override void OnUpdate()
    {
        if (this.MatchManager() is not { } gm)
        {
            return;
        }

        var allFound = (bases ??= new(WakeUp)).Watch(gm, seats.Length);
        var inPlay = new bool[seats.Length];
        var key = 0;
        for (var colour = 0; colour < seats.Length; colour++)
        {
            inPlay[colour] = gm.InPlay(colour);
            key |= inPlay[colour] ? 1 << colour : 0;
        }

        if (key != arrangedFor)
        {
            arrangedFor = key;
            Arrange(RowsFor(inPlay));
        }

        RunsEveryFrame = !allFound;
    }

    protected override void OnDestroy() => bases?.Stop();

    private void Arrange(int[] rows)
    {
        var shown = 0;
        for (var colour = 0; colour < seats.Length; colour++)
        {
            // A seat not in play shows nothing in the panel: its parts keep the row of its base.
            var row = rows[colour] >= 0 ? rows[colour] : colour;
            shown += rows[colour] >= 0 ? 1 : 0;
            foreach (var part in seats[colour].Parts)
            {
                var at = part.FirstRow + (row * part.Step);
                if (part.Object.GetComponent<WidePlace>() is { } place)
                {
                    place.MoveTo(at);
                }
                else
                {
                    part.Object.LocalPosition = at;
                }
            }
        }

        var missing = seats.Length - shown;
        var seatsUp = missing * seatStep;
        var tableUp = missing * diceRowStep;
        Raise(diceBlock, seatsUp);
        if (diceCard is not null)
        {
            var (position, size) = diceCardAsBuilt;
            diceCard.Size = size with { Y = size.Y - tableUp };
            diceCard.Object.LocalPosition = position + new Vector3(0, seatsUp + (tableUp / 2), 0);
        }

        var movesUp = seatsUp + tableUp;
        Raise(movesBlock, movesUp);
        var foot = float.NegativeInfinity;
        if (movesCard is not null)
        {
            var (position, size) = movesCardAsBuilt;
            movesCard.Size = size with { Y = size.Y + movesUp };
            movesCard.Object.LocalPosition = position + new Vector3(0, movesUp / 2, 0);
            foot = movesCard.Object.LocalPosition.Y - (movesCard.Size.Y / 2);
        }

        // A line shows while it stays clear of the card's foot by the gap the lines keep between them.
        foreach (var line in moveLines)
        {
            var bottom = line.Object.LocalPosition.Y + movesUp - (line.Size.Y / 2);
            line.Object.SetActive(bottom >= foot + (lineStep - line.Size.Y) - 0.01f);
        }
    }

    private static void Raise(SceneObject? block, float by)
    {
        if (block is not null)
        {
            block.LocalPosition = block.LocalPosition with { Y = by };
        }
    }
}
