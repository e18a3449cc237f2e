using Ludo.Game.History;
using Ludo.Game.Rules;
using Ludo.Game.Simulation;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.History;

/// <summary>
/// A match scene on the virtual clock with a real kept matches' folder: the people roll their dice
/// and choose as the computer would (so a match taken up again is played on exactly as it was), the
/// computer plays itself, advertisements are closed as a player closes them.
/// </summary>
internal sealed class KeptMatchRig : IDisposable
{
    private KeptMatchRig(HeadlessHost host, KeptMatchFolder folder)
    {
        Host = host;
        Folder = folder;
    }

    public HeadlessHost Host { get; }

    public KeptMatchFolder Folder { get; }

    public GameManager Gm => Host.Scene.MatchManager()!;

    /// <summary>Loads the mode's scene (or the scene a request asks for) with the folder among the engine's services, the computer setting at <paramref name="computer"/>.</summary>
    public static KeptMatchRig Load(string folder, MatchMode mode, int seed, KeptRequest? request = null, Ludo.Game.Computer.ComputerKind computer = Ludo.Game.Computer.ComputerKind.Designed)
    {
        var host = new HeadlessHost(seed, recordSounds: false);
        Ludo.Game.Computer.ComputerSetting.Write(host.Engine.Settings, computer);
        LudoGame.Register(host.Engine, HouseAds.Client(host.Engine), new OutsideServices(ServiceSettings.Defaults, Ludo.Platform.Logging.Log.Silent));
        var matches = new KeptMatchFolder(folder, "0.0.0 (test)", host.Engine.Log) { Now = () => new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero) };
        host.Engine.Services.Set(matches);
        matches.Pending = request;
        host.Load(request?.Scene ?? mode.Scene);
        host.Step();
        return new KeptMatchRig(host, matches);
    }

    /// <summary>Presses the mode panel's buttons for the mode, as the simulation does.</summary>
    public KeptMatchRig SetUp(MatchMode mode)
    {
        MatchSimulator.SetUp(Host, mode, Host.Scene.FindFirst<PannelController>()!, new SeededRandom(7));
        return this;
    }

    /// <summary>Plays until the match is over, <paramref name="stop"/> holds, or a game hour has passed; answers whether it stopped for <paramref name="stop"/> or the end.</summary>
    public bool Play(Func<KeptMatchRig, bool>? stop = null, double limit = 20_000)
    {
        var person = new PersonPolicy(new SeededRandom(1));
        var until = Host.Time + limit;
        while (Host.Time < until)
        {
            var gm = Gm;
            if (gm.MatchOver || stop?.Invoke(this) == true)
            {
                return true;
            }

            if (person.NextSetUpTap(Host.Engine, out _) is { } close)
            {
                Host.TapAt(close);
                Host.StepToNextDue(0.5);
                continue;
            }

            if (Ludo.Game.Net.NetworkMatch.AwaitsRoll(gm) && gm.DieForPerson is { } die)
            {
                die.Roll();
            }
            else if (Ludo.Game.Net.NetworkMatch.AwaitsChoice(gm) && gm.PlayedByPerson(gm.RolledColour))
            {
                var position = gm.Position();
                position.Roll(gm.stepToMove);
                gm.HomeOf(gm.RolledColour)!.playerPins[ComputerPlayer.Choose(position)].Choose();
            }

            Host.StepToNextDue(until - Host.Time);
        }

        return false;
    }

    /// <summary>The replay on the board, when the rig was loaded with a replay's request.</summary>
    public ReplayDirector? Replay => Host.Scene.FindFirst<ReplayDirector>();

    /// <summary>Runs a replay until it has come to its end (it then pauses by itself); answers whether it did within a game day.</summary>
    public bool PlayReplayToItsEnd()
    {
        var until = Host.Time + 86_400;
        while (Host.Time < until)
        {
            if (PersonPolicyCloses())
            {
                continue;
            }

            Host.Step();
            if (Replay is { Playing: false })
            {
                return true;
            }

            // The replay feeds the board from its every-frame hook, which no routine waits for: never leap past it.
            Host.StepToNextDue(0.25);
        }

        return false;
    }

    private bool PersonPolicyCloses()
    {
        if (new PersonPolicy(new SeededRandom(1)).NextSetUpTap(Host.Engine, out _) is { } close && Ludo.Platform.Services.Ads.HouseAdsClient.AnyShowing(Host.Engine))
        {
            Host.TapAt(close);
            Host.StepToNextDue(0.5);
            return true;
        }

        return false;
    }

    /// <summary>The file this match is kept in.</summary>
    public string KeptFile => Host.Scene.FindFirst<MatchKeeper>()!.KeptFile!;

    /// <summary>Unloads the scene, as leaving the match or closing the window does.</summary>
    public void Dispose() => Host.Engine.Scenes.UnloadActive();
}
