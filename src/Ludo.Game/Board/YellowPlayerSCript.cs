namespace Ludo.Game.Board;

public sealed class YellowPlayerSCript : PlayerScript
{
}
