using System.Numerics;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;

namespace Ludo.Game.Tests.Board;

public class BoardSnapshotTests
{
    /// <summary>
    /// A board in the middle of a match: tokens alone, four of all colours on one safe square, one in
    /// its home column, one home, some still in their bases, and one walking. Setting
    /// LUDO_BOARD_SNAPSHOT to a file name writes the picture there as PNG, to look at.
    /// </summary>
    [Fact]
    public void EveryTokenOfABusyBoardIsDrawnAboveTheBoardAndTheTints()
    {
        var m = BoardMatch.Load();
        // Yellow's 8, red's 47, green's 34 and blue's 21 are the same safe square.
        m.Arrange("y:3,8,53,-/120 r:20,47,-,-/10 g:56,34,10,-/102 b:21,2,-,- turn:y sixes:0 need:3");
        var walker = m.Token(Colours.Yellow, 0);
        m.Roll(Colours.Yellow, 4);
        m.Tap(walker);
        m.Host.RunFor(1.1);

        var list = m.Host.Render();
        if (Environment.GetEnvironmentVariable("LUDO_BOARD_SNAPSHOT") is { Length: > 0 } file)
        {
            using var picture = DrawListPicture.Render(list, 1080, 1920);
            DrawListPicture.WritePng(picture, file);
        }

        // Drawn bottom first: the board, then the tints, then the tokens.
        var order = list.Commands.Select(c => c.Source).ToList();
        var lastTint = order.LastIndexOf("pathSprite");
        Assert.True(lastTint > order.IndexOf("boardPicture"));
        Assert.Equal(16, order.Count(s => s == "pin"));
        Assert.True(order.IndexOf("pin") > lastTint);
        Assert.Equal("pin", order.Skip(order.IndexOf("pin")).Last(s => s is "pin" or "shadow"));

        // Each token that stands alone, and the top one of the crowd, shows at the middle of its picture.
        // A colour of its own for every token, so that one token is told from another below it.
        var tokens = m.Host.Scene.FindAll<PlayerScript>();
        for (var i = 0; i < tokens.Count; i++)
        {
            tokens[i].PinRenderer!.Color = Own(i);
        }

        var crowd = m.Board.commonPathPoints[8].playerList;
        foreach (var (token, i) in tokens.Select((t, i) => (t, i)).Where(p => !crowd.Contains(p.t) || p.t == crowd[^1]))
        {
            var centre = new Vector2(token.PinRenderer!.Object.Position.X, token.PinRenderer.Object.Position.Y);
            var shown = Pixel(m, centre);
            token.PinRenderer.Color = Color.Clear;
            var hidden = Pixel(m, centre);
            token.PinRenderer.Color = Own(i);
            Assert.True(shown != hidden, $"{token.Object.Name} does not show at {centre}");
        }
    }

    private static Color Own(int i) => new((i % 4) / 3f, (i / 4) / 3f, 1 - ((i % 4) / 6f));

    private static SkiaSharp.SKColor Pixel(BoardMatch m, Vector2 world)
    {
        var list = m.Host.Render();
        using var picture = DrawListPicture.Render(list);
        return DrawListPicture.At(picture, list, world);
    }
}
