namespace Ludo.Game.Board;

/// <summary>A colour's home base: its four tokens and its die.</summary>
public class LudoHomes : Component
{
    public PlayerScript[] playerPins = [];
    public RollingDice? rollingDice;
    public bool playerOutOfHome;
}
