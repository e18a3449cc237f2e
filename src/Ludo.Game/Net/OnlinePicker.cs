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

    private string host = string.Empty;
    private int port = NetworkLaunch.ServerPort;

    /// <summary>The server this lobby plays on, as "HOST:PORT".</summary>
    public string Server => NetworkLaunch.Display(host, port);

    /// <summary>Opens the lobby for the game server at <paramref name="server"/> ("HOST[:PORT]"); one kept room is asked for again at once.</summary>
    public void Open(string server)
    {
        if (!NetworkLaunch.TryParseAddress(server, out host, out port))
        {
            (host, port) = ("127.0.0.1", NetworkLaunch.ServerPort);
        }
        else if (!server.Contains(':', StringComparison.Ordinal) || server.EndsWith(']'))
        {
            port = NetworkLaunch.ServerPort;
        }

        if (serverLine is not null)
        {
            serverLine.Text = $"Server:  {Server}";
        }

        if (manager?.match is { } match && Engine.Settings.GetString(NetworkMatch.RoomKey(host, port)).Length > 0)
        {
            match.JoinRoom(host, port, RoomStep.Create());
            return;
        }

        card?.SetActive(true);
        code?.Edit();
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
        match.JoinRoom(host, port, step);
    }

    private void SetHint(string text)
    {
        if (hint is not null)
        {
            hint.Text = text;
        }
    }
}
