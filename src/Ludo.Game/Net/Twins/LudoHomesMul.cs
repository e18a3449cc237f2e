using Ludo.Platform.Networking;

namespace Ludo.Game.Net.Twins;

/// <summary>
/// A networked home base: the single-device base, with the means of the show and hide requests
/// that the yellow and green ones carry.
/// Things to know: a request runs on the server's copy of the base only and nothing is sent back;
/// a request handled on a device with no server is refused with the error "Command NAME called on client.".
/// </summary>
public class LudoHomesMul : LudoHomes
{
    public const string ShowDiceRequest = "ShowDice";
    public const string HideDiceRequest = "HideDice";

    /// <summary>Registers the request for a class, with the ownership rule on: only the client owning the base may send it.</summary>
    protected static void RegisterRequest(Type homeClass, string request) =>
        NetworkRequests.Register(homeClass, request, (target, _, _) => ((LudoHomesMul)target).SetDieShown(request == ShowDiceRequest), requiresOwner: true);

    /// <summary>Sends a request without arguments for this base to the server: a writer from the pool, channel 0, only from the owner.</summary>
    protected void SendToServer(string request)
    {
        var writer = WriterPool.Get();
        try
        {
            SendRequest(request, writer, channel: 0, requiresOwner: true);
        }
        finally
        {
            WriterPool.Return(writer);
        }
    }

    /// <summary>
    /// Shows or hides the first networked die on the base or below it. Hiding looks among active
    /// objects only; showing also finds the die a hide made inactive, so a shown die can come back.
    /// </summary>
    protected void SetDieShown(bool shown) => Object.GetComponentInChildren<RollingDiceMul>(includeInactive: shown)?.Object.SetActive(shown);
}
