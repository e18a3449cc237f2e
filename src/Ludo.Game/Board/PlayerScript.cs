using System.Numerics;

namespace Ludo.Game.Board;

/// <summary>One playing piece. Its colour classes decide when a tap moves it.</summary>
public class PlayerScript : Component
{
    public int atPosition;
    public bool inHome;
    public int indexOfPlayer;
    public Path? currentPosition;
    public Path? previousPosition;
    public Vector3 originalCordinate;
    public Vector3 originaScale;
}
