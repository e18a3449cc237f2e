namespace Ludo.Game.Board;

public sealed class RedPlayerScript : PlayerScript
{
}
