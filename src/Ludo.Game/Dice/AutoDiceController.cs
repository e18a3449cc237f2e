namespace Ludo.Game.Dice;

public sealed class AutoDiceController : Component
{
}
