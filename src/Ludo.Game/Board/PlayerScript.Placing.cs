using Ludo.Game.Match;

namespace Ludo.Game.Board;

/// <summary>A token put straight onto a square or into its base, as a match laid out from a position needs: no walk, no sound, no capture.</summary>
public partial class PlayerScript
{
    /// <summary>Stops whatever the token is doing and puts it back in its base, off every square, its tint cleared.</summary>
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

    /// <summary>Sets a lifted token down at <paramref name="step"/> of its route, last on that square; the square arranges its tokens afterwards.</summary>
    internal Path? SetDown(int step)
    {
        var route = OwnRoute;
        if (step < 0 || step >= route.Length)
        {
            return null;
        }

        var square = route[step];
        atPosition = step;
        inHome = true;
        currentPosition = square;
        previousPosition = square;
        square.playerList.Add(this);
        Object.Position = square.Object.Position;
        return square;
    }

    /// <summary>Clears the tint a walk may have left on a square of the route.</summary>
    internal void ClearTints()
    {
        foreach (var square in OwnRoute)
        {
            changeColorToTransparent(Math.Max(ColourCode, 0), square.Tint);
        }
    }
}
