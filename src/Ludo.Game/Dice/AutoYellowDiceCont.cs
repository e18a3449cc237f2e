namespace Ludo.Game.Dice;

public sealed class AutoYellowDiceCont : Component
{
}
