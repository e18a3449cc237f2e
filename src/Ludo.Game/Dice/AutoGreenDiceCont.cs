namespace Ludo.Game.Dice;

public sealed class AutoGreenDiceCont : Component
{
}
