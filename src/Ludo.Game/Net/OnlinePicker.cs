using Ludo.Game.Net.Lockstep;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.Net;

/// <summary>
/// The online lobby: play on a game server by a room. Create a room (its code is shown in the lobby
/// to pass on), join one with a code typed or pasted, or a quick match of 2 or 4 with whoever is
/// waiting; Back leads to the menu. Then the lobby and the match are those of any networked match.
/// Things to know: the code is read as people pass it on, in either case and with spaces or dashes
/// between its parts; what is no code is said under the field and nothing is sent.
/// </summary>
public sealed class OnlinePicker : Component, IKeyHandler
{
    public MyNetworkManager? manager;
    public SceneObject? card;
    public TextLabel? serverLine;
    public TextField? code;
    public TextLabel? hint;

    private ServerList servers = Default;

    /// <summary>The server this lobby plays on, as "HOST:PORT" (several, separated by commas, for a server of several nodes).</summary>
    public string Server => servers.Text;

    private static ServerList Default => ServerList.TryParse(NetworkLaunch.DefaultServer, NetworkLaunch.ServerPort, out var list) ? list : throw new InvalidOperationException("the default server is no address");

    /// <summary>
    /// Opens the lobby for the game server at <paramref name="server"/> ("HOST[:PORT]", or several
    /// of a server's nodes separated by commas), the code field holding <paramref name="typed"/> (a
    /// code that was refused, to put right); a room whose match this device was playing is asked for
    /// again at once.
    /// </summary>
    public void Open(string server, string typed = "")
    {
        servers = ServerList.TryParse(server, NetworkLaunch.ServerPort, out var list) ? list : Default;
        if (serverLine is not null)
        {
            serverLine.Text = $"Server:  {Server}";
        }

        if (manager?.match is { } match && Engine.Settings.GetString(NetworkMatch.RoomKey(servers)).Length > 0)
        {
            match.JoinRoom(servers, RoomStep.Create());
            return;
        }

        card?.SetActive(true);
        if (code is not null)
        {
            code.Text = typed;
            code.Edit();
        }
    }

    public void CreateRoom() => Go(RoomStep.Create());

    public void QuickMatch(int size) => Go(RoomStep.Quick(size));

    /// <summary>The Join button, or Enter in the code field: joins the room of the code typed, or says what is wrong with it.</summary>
    public void JoinWithCode()
    {
        var typed = code?.Text ?? string.Empty;
        if (RoomCodes.Normalize(typed) is not { } normal)
        {
            SetHint(typed.Trim().Length == 0 ? "Type the room's code first: six letters and digits."
                : $"A code is six letters and digits, such as 4KX9TZ.");
            Log.Info("the code typed to join a room is not one");

            // The Join button took the keyboard from the field: what is typed next puts the code right.
            code?.Edit();
            return;
        }

        Go(RoomStep.Join(normal));
    }

    public void Back() => Engine.Scenes.LoadScene(LudoGame.MenuScene);

    /// <summary>Escape goes back to the menu.</summary>
    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || card is not { ActiveInHierarchy: true })
        {
            return false;
        }

        Back();
        return true;
    }

    private void Go(RoomStep step)
    {
        if (manager?.match is not { } match)
        {
            return;
        }

        card?.SetActive(false);
        match.JoinRoom(servers, step);
    }

    private void SetHint(string text)
    {
        if (hint is not null)
        {
            hint.Text = text;
        }
    }
}
