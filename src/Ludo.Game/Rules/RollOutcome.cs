namespace Ludo.Game.Rules;

/// <summary>
/// What a roll did: either it waits for one of the <see cref="Movable"/> tokens (a mask, bit t for
/// token t) to be chosen, or no token could use it and it was dropped, the turn passing on (when
/// another colour is left to take it).
/// </summary>
public readonly record struct RollOutcome(int Colour, int Face, int Movable, bool Dropped, bool TurnPassed, int NextTurn);
