using System.Numerics;

namespace Ludo.Game.Net.Twins;

/// <summary>
/// The game manager of the networked scene: the single-device manager's match, with no computer
/// colours and no turn objects. Every roll goes through pass-and-play's turn flow, whatever the
/// scene. Each device runs its own; nothing of its state passes between devices.
/// Things to know:
/// <list type="bullet">
/// <item>Only the overrides below differ from <see cref="GameManager"/>; the match itself is written once there.</item>
/// <item>The four home bases are the ones the scene supplies; they are not looked up.</item>
/// <item><c>playerScript</c> is the yellow token tapped last (empty until one is); a token
/// tapped nowhere yet leaves each out token its own starting scale.</item>
/// </list>
/// </summary>
public sealed class MultiPlayerGameManager : GameManager
{
    /// <summary>The networked manager created last in the process; game code reaches its scene's through <see cref="SceneMatch"/>.</summary>
    public static MultiPlayerGameManager? mgm;

    /// <summary>True when created and again at the end of every turn flow; nothing steers by it.</summary>
    internal bool callDiceManager = true;

    /// <summary>The match between seated devices this manager plays in lockstep; null when the scene plays on its own.</summary>
    public NetworkMatch? Lockstep;

    /// <summary>Not used.</summary>
    public int whoIsMyPlayer;

    internal new YellowPlayerSCriptMul? yellowPlayerScript;
    internal new RedPlayerScriptMul? redPlayerScript;
    internal new BluePlayerScriptMul? bluePlayerScript;
    internal new GreenPlayerScriptMul? greenPlayerScript;
    public new BlueHomeMul? blueHomepin;
    public new YellowHomeMul? yellowHomepin;
    public new RedHomeMul? redHomepin;
    public new GreenHomeMul? greenHomepin;

    internal override bool IsComputerMatch => false;

    /// <summary>Whether the host's start allowed hints in this match; off until a start says so.</summary>
    internal bool HostAllowsHints { get; set; }

    internal override bool HintsAllowed => HostAllowsHints;

    internal override bool HasTurnFlow => true;

    protected override int SetUpAdDraws => 3;

    protected override int EndAdDraws => 3;

    protected override bool RecordsTwoPlayerChoice => false;

    protected override bool TurnFlowClearsSix => true;

    /// <summary>
    /// The match a tap on one of the scene's dice or tokens asks instead of acting on its own: the
    /// scene's match with seats, unless it is applying an input the server sent back; null when the
    /// scene plays on its own.
    /// </summary>
    internal static NetworkMatch? MatchToAsk(Component part) =>
        (part.MatchManager() as MultiPlayerGameManager)?.Lockstep is { Applying: false } match ? match : null;

    internal override LudoHomes? HomeOf(int colour) => colour switch
    {
        Colours.Yellow => yellowHomepin,
        Colours.Red => redHomepin,
        Colours.Green => greenHomepin,
        Colours.Blue => blueHomepin,
        _ => null,
    };

    protected override void RegisterInstance() => mgm = this;

    internal override bool NamesPlayers => Lockstep is not null;

    internal override bool IsLocalColour(int colour) => Lockstep is null || Lockstep.MyColour == colour;

    /// <summary>The networked components of the first frame; no computer dice, no home bases, no turn objects.</summary>
    protected override void FindMatchComponents()
    {
        ludoHomes = Scene.FindFirst<LudoHomesMul>();
        redPlayerScript = Scene.FindFirst<RedPlayerScriptMul>();
        greenPlayerScript = Scene.FindFirst<GreenPlayerScriptMul>();
        bluePlayerScript = Scene.FindFirst<BluePlayerScriptMul>();
        yellowPlayerScript = Scene.FindFirst<YellowPlayerSCriptMul>();
    }

    protected override IEnumerator<Wait?>? TurnFlow() => diceManagerClickPlayer();

    protected override void AfterTurnFlowStarted() => Log.Info(playerScript is null ? "Null" : playerScript.Object.Name);

    protected override void AfterTurnFlow() => callDiceManager = true;

    protected override Vector3? StartingScaleFor(PlayerScript token) => playerScript?.originaScale ?? token.originaScale;

    protected override void BeforeOriginalSize(List<int> plout, LudoHomes homes)
    {
        if (plout.Count > 0 && plout[0] >= 0 && plout[0] < homes.playerPins.Length)
        {
            Log.Info($"{homes.playerPins[plout[0]].Object.LocalScale}");
        }
    }

    /// <summary>Logs the square each out token stands on; the squares' arrangement is left as it is.</summary>
    protected override void RescaleThePlayer(List<int> plout, LudoHomes? homes)
    {
        if (homes is null)
        {
            return;
        }

        foreach (var index in plout)
        {
            if (index >= 0 && index < homes.playerPins.Length)
            {
                Log.Info($"{homes.playerPins[index].currentPosition?.Object.Name ?? "Null"}");
            }
        }
    }
}
