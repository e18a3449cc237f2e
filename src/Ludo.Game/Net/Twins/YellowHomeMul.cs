namespace Ludo.Game.Net.Twins;

/// <summary>The networked yellow home base, whose owner may ask the server to hide or show its die.</summary>
public sealed class YellowHomeMul : LudoHomesMul
{
    static YellowHomeMul()
    {
        RegisterRequest(typeof(YellowHomeMul), HideDiceRequest);
        RegisterRequest(typeof(YellowHomeMul), ShowDiceRequest);
    }

    /// <summary>Asks the server to hide the die below this base.</summary>
    public void HideDice() => SendToServer(HideDiceRequest);

    /// <summary>Asks the server to show the die below this base.</summary>
    public void ShowDice() => SendToServer(ShowDiceRequest);
}
