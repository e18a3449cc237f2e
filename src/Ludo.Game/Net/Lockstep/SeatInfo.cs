namespace Ludo.Game.Net.Lockstep;

/// <summary>A seat as every device sees it in the lobby: the colour and the player's name.</summary>
public readonly record struct SeatInfo(int Colour, string Name);
