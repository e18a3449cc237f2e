using System.Diagnostics;
using Ludo.Game.Match;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Hosting;
using Ludo.Platform.Randomness;
using Ludo.Platform.Services;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Simulation;

/// <summary>
/// Plays whole matches headless on the virtual clock. Each match is set up through the mode panel's
/// buttons; a simple policy plays for the people through the real tap path (the die, then a legal
/// token, chosen from the seed); the computer plays by itself.
/// Things to know: every match has its own host and engine, seeded from the run's seed and the
/// match's number, so one match replays alone; advertisements that cover the screen are closed
/// as a player would close them.
/// </summary>
public sealed class MatchSimulator(SimulationOptions options) : IDisposable
{
    // Match scenes reach no outside service; one set serves every match of the run.
    private readonly Lazy<OutsideServices> services = new(() => new OutsideServices(ServiceSettings.Defaults, Ludo.Platform.Logging.Log.Silent));

    public void Dispose()
    {
        if (services.IsValueCreated)
        {
            services.Value.Dispose();
        }
    }

    /// <summary>
    /// Plays the matches one after another, handing each result on as it ends, so a long run keeps
    /// nothing per match. <paramref name="events"/> (optional) receives the match record; when it
    /// cannot be written, the run stops with that <see cref="System.IO.IOException"/> after the match.
    /// </summary>
    public IEnumerable<MatchResult> Play(System.IO.Stream? events = null)
    {
        var modes = options.Mode == "all" ? MatchMode.All : [MatchMode.Find(options.Mode) ?? throw new ArgumentException($"unknown mode '{options.Mode}'")];
        using var recorder = events is null ? null : new MatchRecorder(events);
        for (var i = 0; i < options.Matches; i++)
        {
            var result = PlayOne(i, modes[i % modes.Length], recorder);
            recorder?.ThrowIfFailed();
            yield return result;
        }

        recorder?.Finish();
        recorder?.ThrowIfFailed();
    }

    /// <summary>Plays one match to its end (or to the time limit).</summary>
    public MatchResult PlayOne(int index, MatchMode mode, MatchRecorder? recorder = null)
    {
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var loaded = Load(index, mode);
        var result = Play(loaded, recorder);
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        return result with { CpuMilliseconds = cpu };
    }

    /// <summary>Builds the match's host and loads its scene, stopping before the first tap on the mode panel.</summary>
    public LoadedMatch Load(int index, MatchMode mode)
    {
        var seed = unchecked((options.Seed * 7919) + index);
        // A run of many matches looks back at neither the log nor the sounds.
        var host = new HeadlessHost(seed, captureLog: false, recordSounds: false);
        var ads = HouseAds.Client(host.Engine);
        LudoGame.Register(host.Engine, ads, services.Value);
        DiceSetting.Write(host.Engine.Settings, options.Dice);
        Computer.ComputerSetting.Write(host.Engine.Settings, options.Computer);
        host.Load(mode.Scene);
        return new LoadedMatch(index, mode, seed, host, ads);
    }

    /// <summary>
    /// Plays a loaded match from the mode panel to its end (or to the time limit);
    /// <paramref name="beforeEachStep"/> (optional) is given the host before each tap or wait, to do
    /// what a player does beside the match (resize the window, open a menu).
    /// </summary>
    public MatchResult Play(LoadedMatch match, MatchRecorder? recorder = null, Action<HeadlessHost>? beforeEachStep = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        var (index, mode, host, ads) = (match.Index, match.Mode, match.Host, match.Ads);
        var policy = new SeededRandom(match.Seed ^ 0x5EED);
        var gm = host.Scene.MatchManager()!;
        var panel = host.Scene.FindFirst<PannelController>()!;
        SetUp(host, mode, panel, policy);

        var rolls = 0;
        var captures = 0;
        gm.Rolled += (_, _, _) => rolls++;
        gm.TokenCaptured += _ => captures++;
        recorder?.Attach(gm, index, mode, panel);

        var person = new PersonPolicy(policy, options.People);
        var limit = host.Scene.LoadedAt + options.MatchTimeLimit;
        while (!gm.MatchOver && host.Time < limit)
        {
            beforeEachStep?.Invoke(host);
            if (person.NextTap(host.Engine) is { } point)
            {
                var before = (gm.TokenChoiceOpen, gm.canDiceRollAfterMove);
                host.TapAt(point);
                if (ads.Showing is not null)
                {
                    // A rewarded advertisement counts down before it may be closed.
                    host.StepToNextDue(0.5);
                }
                else if (before == (gm.TokenChoiceOpen, gm.canDiceRollAfterMove) && !PanelOpen(panel)
                    && !TryEveryLegalToken(host, gm))
                {
                    // Nothing a person could tap changed anything: let time move on (a stuck match runs into the limit).
                    host.StepToNextDue(limit - host.Time);
                }
            }
            else
            {
                host.StepToNextDue(limit - host.Time);
            }
        }

        recorder?.Detach();
        int[] seats = [.. Enumerable.Range(0, 4).Where(gm.InPlay)];
        return new MatchResult(index, mode.Name, gm.MatchOver, [.. gm.Winners], rolls, captures, host.Scene.TimeSinceLoad, 0)
        {
            Seats = seats,
            People = [.. seats.Where(gm.PlayedByPerson)],
        };
    }

    /// <summary>Whether the mode panel's options still show; the panel found at the start is asked, not looked for again after every change of the tree.</summary>
    private static bool PanelOpen(PannelController panel) => !panel.Object.IsDestroyed && panel.optionPicker?.ActiveSelf == true;

    /// <summary>A person whose tap moved nothing tries the other tokens the roll could move; answers whether one moved.</summary>
    private static bool TryEveryLegalToken(HeadlessHost host, GameManager gm)
    {
        if (!gm.TokenChoiceOpen)
        {
            return false;
        }

        foreach (var token in PersonPolicy.LegalTokens(gm, gm.RolledColour))
        {
            host.Tap(token.Object);
            if (!gm.TokenChoiceOpen)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses the panel's buttons for the mode; where the mode leaves a colour choice, it is drawn from the seed.</summary>
    internal static void SetUp(HeadlessHost host, MatchMode mode, PannelController panel, IRandomSource policy)
    {
        void Press(Button? b)
        {
            if (b is not null)
            {
                host.Click(b);
            }
        }

        Button Named(string name) => host.Scene.FindObject(name)!.GetComponent<Button>()!;

        var pick = mode.SetUpPick(policy);
        switch (mode.People)
        {
            case 1:
                Press(panel.computerSelected[mode.Computers == 3 ? 1 : 0]);
                Press(Named($"colour{pick}"));
                break;
            case 2 when mode.IsComputerMatch:
                Press(panel.playerPick[1]);
                if (pick == 1)
                {
                    Press(Named("pair0"));
                }

                break;
            case 2:
                if (pick == 1)
                {
                    Press(Named("pair1"));
                }

                break;
            case 3:
                Press(panel.playerPick[mode.IsComputerMatch ? 2 : 1]);
                if (mode.ThirdCode == 2)
                {
                    // Three people start on yellow, red and blue; the other set brings green in.
                    Press(Named("set1"));
                }

                break;
            case 4:
                Press(panel.playerPick[2]);
                break;
        }

        Press(panel.next?.GetComponent<Button>());
    }
}
