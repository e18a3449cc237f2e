namespace Ludo.Game.Board;

public sealed class GreenPlayerScript : PlayerScript
{
}
