using Ludo.Platform.Networking;

namespace Ludo.Game.Board;

/// <summary>
/// A colour's home base: its four tokens (index = token number = the token's <c>indexOfPlayer</c>)
/// and its die. Scene data only. The colour classes mark the colour, so that a token finds its own
/// base among its ancestors by type; a base whose object is inactive takes no part in the match.
/// Things to know: a home base is a networked component so that the networked scene's bases can
/// carry requests; one that no network manager has registered (every base of the single-device
/// scenes) is an ordinary scene component.
/// </summary>
public class LudoHomes : NetworkBehaviour
{
    public PlayerScript[] playerPins = [];

    /// <summary>The painted spot each token waits on, by token number; set-up moves one with its token.</summary>
    public SceneObject[] tokenSpots = [];
    public RollingDice? rollingDice;
    public bool playerOutOfHome;
}
