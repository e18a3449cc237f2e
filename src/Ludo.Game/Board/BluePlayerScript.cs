namespace Ludo.Game.Board;

public sealed class BluePlayerScript : PlayerScript
{
}
