namespace Ludo.Game.Dice;

public sealed class AutoBlueDiceCont : Component
{
}
