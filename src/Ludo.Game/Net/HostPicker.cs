using System.Net;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;
using Ludo.Platform.Networking;

namespace Ludo.Game.Net;

/// <summary>
/// The join screen: a field for a host's address, typed or pasted (host, host:port, [IPv6]:port),
/// beside the hosts found on the local network. It looks for hosts for a moment, lists the ones that
/// answered as buttons in the lobby's place, and joins the one the player picks or types. With none
/// found it says so and offers to look again or go back to the menu.
/// Things to know: requests go out as a broadcast unless <see cref="LookAt"/> names one address
/// (the tests point it at the loopback, so that they never broadcast). They go to the port shared by
/// every host for being found (<see cref="DiscoveryPort"/>) and to the port asked for; each host's
/// answer names the port it plays on, so a host is found on whatever port it was started.
/// </summary>
public sealed class HostPicker : Component, IKeyHandler
{
    /// <summary>How long one search listens for answers, in seconds of the engine's real-time clock (scene data).</summary>
    public double SearchSeconds = 2;

    /// <summary>How often a request is sent again during a search, in case one was lost.</summary>
    private const double AskEvery = 0.5;

    public MyNetworkManager? manager;
    public SceneObject? card;
    public Button[] hosts = [];
    public TextLabel? status;
    public Button? again;

    /// <summary>The address typed or pasted, its Join button and the line that says what is wrong with it.</summary>
    public TextField? address;
    public Button? join;
    public TextLabel? hint;

    /// <summary>Where requests go: null for every machine on the local network (scene data).</summary>
    public IPAddress? LookAt;

    /// <summary>The port every host listens on for requests (scene data); 0 asks only the port of <see cref="Search"/>.</summary>
    public int DiscoveryPort = NetworkSettings.DiscoveryPort;

    private HostFinder? finder;
    private double? searchingSince;
    private double askedAt;
    private int port;

    /// <summary>True while a search is listening for answers.</summary>
    public bool Searching => searchingSince is not null;

    /// <summary>The hosts found by the last search.</summary>
    public IReadOnlyList<FoundHost> Found => finder?.Found ?? [];

    /// <summary>Opens the list and looks for hosts on <paramref name="hostPort"/>.</summary>
    public void Search(int hostPort)
    {
        port = hostPort;
        finder ??= new HostFinder(Log, manager?.ConnectionKey ?? NetworkSettings.ConnectionKey);
        finder.Clear();
        searchingSince = Time.RealTime;
        askedAt = double.NegativeInfinity;
        card?.SetActive(true);

        // Typing goes into the field at once; the first Tab puts the ring on Join.
        Engine.Focus.Focus(join);
        address?.Edit();
        Log.Info($"looking for hosts on port {port}{(DiscoveryPort > 0 && DiscoveryPort != port ? $" and {DiscoveryPort}" : string.Empty)}");
    }

    /// <summary>The Join button, or Enter in the address field: joins the host typed there, or says what is wrong with it.</summary>
    public void JoinTyped()
    {
        if (address is null || manager?.match is not { } match)
        {
            return;
        }

        var typed = address.Text.Trim();
        if (!NetworkLaunch.TryParseAddress(typed, out var host, out var hostPort))
        {
            var why = typed.Length == 0 ? "Type the host's address first: host, host:port or [IPv6]:port."
                : $"\u201C{typed}\u201D is not an address: type host, host:port or [IPv6]:port.";
            Log.Info($"the address typed to join is not one: '{typed}'");
            if (hint is not null)
            {
                hint.Text = why;
            }

            address.Edit();
            return;
        }

        Close();
        match.Join(host, hostPort);
    }

    /// <summary>Escape on the join screen goes back, as its Back button does.</summary>
    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || card is not { ActiveInHierarchy: true })
        {
            return false;
        }

        Back();
        return true;
    }

    /// <summary>Looks again, from the list's Look again button.</summary>
    public void SearchAgain() => Search(port);

    /// <summary>Joins the host of the <paramref name="index"/>th button.</summary>
    public void Pick(int index)
    {
        if (Searching || index >= Found.Count || manager?.match is not { } match)
        {
            return;
        }

        var host = Found[index].EndPoint;
        Close();
        match.Join(host.Address.ToString(), host.Port);
    }

    /// <summary>The list's Back button: no match to join, back to the menu.</summary>
    public void Back()
    {
        Close();
        Engine.Scenes.LoadScene(LudoGame.MenuScene);
    }

    protected override void OnUpdate()
    {
        if (card is not { ActiveSelf: true } || finder is null)
        {
            return;
        }

        finder.Poll();
        if (searchingSince is { } since)
        {
            if (Time.RealTime - askedAt >= AskEvery)
            {
                askedAt = Time.RealTime;
                finder.Look(port, LookAt);
                if (DiscoveryPort > 0 && DiscoveryPort != port)
                {
                    finder.Look(DiscoveryPort, LookAt);
                }
            }

            if (Time.RealTime - since >= SearchSeconds)
            {
                searchingSince = null;
                Log.Info($"found {Found.Count} hosts");
            }
        }

        Show();
    }

    protected override void OnDestroy() => finder?.Dispose();

    private void Show()
    {
        for (var i = 0; i < hosts.Length; i++)
        {
            var shown = i < Found.Count;
            if (hosts[i].Object.ActiveSelf != shown)
            {
                hosts[i].Object.SetActive(shown);
            }

            if (shown && hosts[i].Object.FindChild("Text")?.GetComponent<TextLabel>() is { } label)
            {
                var host = Found[i];
                var text = $"{(host.Info.Length > 0 ? host.Info : "A match")}  ·  {NetworkLaunch.Display(host.EndPoint.Address.ToString(), host.EndPoint.Port)}";
                if (label.Text != text)
                {
                    label.Text = text;
                }
            }

            hosts[i].Interactable = !Searching;
        }

        var line = Searching ? "Looking for hosts on this network…"
            : Found.Count == 0 ? "No hosts found on this network."
            : "Pick a host to join.";
        if (status is not null && status.Text != line)
        {
            status.Text = line;
        }

        if (again is not null)
        {
            again.Interactable = !Searching;
        }
    }

    private void Close()
    {
        searchingSince = null;
        finder?.Dispose();
        finder = null;
        card?.SetActive(false);
    }
}
