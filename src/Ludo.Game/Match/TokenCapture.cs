namespace Ludo.Game.Match;

/// <summary>
/// One capture: the capturing token (colour code and token number), the captured token, and the
/// board square it happened on (0 to 51 on the shared track).
/// </summary>
public readonly record struct TokenCapture(int Colour, int Token, int VictimColour, int VictimToken, int Square);
