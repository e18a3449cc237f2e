namespace Ludo.Game.Net;

/// <summary>
/// The networked scene's die: the player die, rolling against the networked game manager of its
/// own scene. A plain scene component: a roll stays on the device where the die was tapped.
/// </summary>
public sealed class RollingDiceMul : RollingDice
{
}
