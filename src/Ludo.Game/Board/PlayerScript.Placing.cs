using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A token put straight onto a square or into its base, as a match laid out from a position needs: no walk, no sound, no capture.</summary>
public partial class PlayerScript
{
    /// <summary>Stops whatever the token is doing and puts it back in its base, off every square.</summary>
    internal void Lift()
    {
        StopAllRoutines();
        IsWalkingForward = false;
        IsWalkingBack = false;
        anim?.SetBool(TokenAnimator.IsMoving, false);
        canMove = false;
        currentPosition?.playerList.Remove(this);
        previousPosition?.playerList.Remove(this);
        currentPosition = null;
        previousPosition = null;
        atPosition = 0;
        inHome = false;
        Object.Position = originalCordinate;
        Object.LocalScale = originaScale;
        if (PinRenderer is { } pin)
        {
            pin.SortingOrder = BoardDrawOrder.Token + 1;
        }
    }

    /// <summary>Sets a lifted token down on <paramref name="square"/> of its route; the square arranges its tokens afterwards.</summary>
    internal void SetDown(Path square)
    {
        var route = OwnRoute;
        atPosition = Array.IndexOf(route, square);
        inHome = true;
        currentPosition = square;
        previousPosition = square;
        square.playerList.Add(this);
        Object.Position = square.Object.Position;
    }
}
