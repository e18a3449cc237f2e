namespace Ludo.Game.Net.Twins;

/// <summary>The networked green home base, whose owner may ask the server to show its die; hiding it is local.</summary>
public sealed class GreenHomeMul : LudoHomesMul
{
    static GreenHomeMul() => RegisterRequest(typeof(GreenHomeMul), ShowDiceRequest);

    /// <summary>Hides the die below this base on this device only; nothing is sent.</summary>
    public void HideDice()
    {
        Log.Info("get called greenHomeMul");
        SetDieShown(false);
    }

    /// <summary>Asks the server to show the die below this base.</summary>
    public void ShowDice() => SendToServer(ShowDiceRequest);
}
