using Ludo.Game.Controls;
using Ludo.Game.Match;
using Ludo.Platform.Hosting;
using Ludo.Platform.Input;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Tests.Controls;

/// <summary>
/// A real game scene on a headless host, driven through the keyboard only: the mode panel's Start is
/// reached with Tab and pressed with Enter, and an advertisement that covers the screen is closed
/// with Escape.
/// </summary>
internal sealed class KeyboardMatch
{
    private KeyboardMatch(HeadlessHost host)
    {
        Host = host;
        Gm = GameManager.gm!;
        Gm.OnVariableChange += v => Assignments.Add(v);
        Keys = host.Scene.FindFirst<MatchKeys>()!;
        Pause = host.Scene.FindFirst<PauseMenu>(includeInactive: true)!;
    }

    public HeadlessHost Host { get; }

    public GameManager Gm { get; }

    public MatchKeys Keys { get; }

    public PauseMenu Pause { get; }

    public List<int> Assignments { get; } = [];

    public HouseAdsClient Ads => Host.Engine.Overlays.OfType<HouseAdsClient>().Single();

    /// <summary>Loads the scene; <paramref name="setUp"/> may type on the mode panel first (the defaults otherwise).</summary>
    public static KeyboardMatch Start(int scene, int seed = 7, string? settingsPath = null, Action<HeadlessHost>? setUp = null)
    {
        var host = new HeadlessHost(seed, settingsPath, captureLog: false);
        LudoGame.Register(host.Engine);
        host.Load(scene);
        var match = new KeyboardMatch(host);
        setUp?.Invoke(host);

        // The first Tab shows the ring on the first button; Shift+Tab goes round to the last, Start.
        host.Press(Key.Tab);
        host.Press(new KeyPress(Key.Tab, KeyModifiers.Shift));
        Assert.Equal("next", host.Engine.Focus.Focused?.Object.Name);
        host.Press(Key.Enter);
        Assert.True(match.Pause.panel!.optionPicker!.ActiveSelf == false, "Start did not start the match");
        return match;
    }

    /// <summary>Closes a covering advertisement with Escape, waiting out a rewarded one's countdown.</summary>
    public bool CloseAdvertisement()
    {
        if (Ads.Showing is null)
        {
            return false;
        }

        Host.Press(Key.Escape);
        if (Ads.Showing is not null)
        {
            Host.StepToNextDue(0.5);
        }

        return true;
    }

    /// <summary>
    /// Plays for the people with the keyboard (Space to roll, the first token's number to move) until
    /// <paramref name="condition"/> holds; answers whether it came within the bound.
    /// </summary>
    public bool PlayUntil(Func<bool> condition, double maxSeconds = 600)
    {
        var limit = Host.Time + maxSeconds;
        while (Host.Time < limit)
        {
            if (condition())
            {
                return true;
            }

            if (CloseAdvertisement())
            {
                continue;
            }

            if (Gm.TokensToChoose() is [var first, ..])
            {
                Host.Press(Key.Digit1 + first.indexOfPlayer);
            }
            else if (Gm.DieForPerson is not null)
            {
                Host.Press(Key.Space);
            }
            else
            {
                Host.StepToNextDue(Math.Min(0.1, limit - Host.Time));
            }
        }

        return condition();
    }

    /// <summary>Runs until the next thing a person can do with the keyboard (or the bound); answers whether one came.</summary>
    public bool RunToPersonsMove(double maxSeconds = 120)
    {
        var limit = Host.Time + maxSeconds;
        while (Host.Time < limit && !Gm.MatchOver)
        {
            if (Ads.Showing is not null || Gm.DieForPerson is not null || Gm.TokensToChoose().Count > 0)
            {
                return true;
            }

            Host.StepToNextDue(limit - Host.Time);
        }

        return false;
    }
}
