using Ludo.Game.Net.Lockstep;
using Ludo.Game.Rules;
using Ludo.Platform.Networking;

namespace Ludo.Game.Tests.Net;

/// <summary>The position the host sends a board out of step, as it crosses the network.</summary>
public sealed class PositionOnTheWireTests
{
    [Fact]
    public void ACrowdedBoardsPositionLongerThanAnyNameArrivesWhole()
    {
        // Every token shares a square with another of its colour, each pair arrived the other way
        // round and every colour's came out backwards: the line runs past the longest name or reason.
        var stacks = string.Concat("yrgb".Select(c => $" stack:{c}1,{c}0 stack:{c}3,{c}2"));
        var line = $"y*:14,14,16,16/3210 r*:14,14,16,16/3210 g*:14,14,16,16/3210 b*:14,14,16,16/3210 turn:y sixes:2 need:3 roll:6{stacks}";
        var position = PositionNotation.Parse(line);
        Assert.True(PositionNotation.Print(position).Length > Wire.MaxTextBytes);

        var message = Wire.Position(61, position);
        var reader = new ByteReader(message);
        Assert.True(reader.Byte(out var kind) && kind == (byte)WireKind.Position);
        Assert.True(reader.U32(out var next) & reader.Position(out var read) && reader.AtEnd, reader.Fault);
        Assert.Equal(61u, next);
        Assert.Equal(position, read);
    }

    [Fact]
    public void APositionThatDoesNotReadIsRefusedAndSaysWhy()
    {
        byte[] message = [(byte)WireKind.Position, 61, 0, 0, 0, 5, 0, .. "y:1,2"u8];
        var reader = new ByteReader(message);
        reader.Byte(out _);
        Assert.False(reader.U32(out _) & reader.Position(out _));
        Assert.StartsWith("a position that does not read: position notation, column 6: expected ',' before the step of token 2", reader.Fault);
    }
}
