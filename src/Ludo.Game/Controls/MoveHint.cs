using Ludo.Game.Computer;
using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>
/// The hint: H, or the small button beside a person's die, asks the strong computer which token it
/// would move with the person's roll, and a ring shows that token until the person moves. Asked
/// before the roll, it waits for the roll; asked again, it goes away; a roll that nothing could use
/// ends it with the turn. With the hint on, the "move by itself" help moves the hinted token
/// (<see cref="AssistedPlay"/>). On one device every person may ask; in a match between devices
/// only this device's own colour, and only when the host's start allowed hints.
/// Things to know:
/// <list type="bullet">
/// <item>The strong computer thinks beside the frames (the match's <see cref="ComputerThinking"/>);
/// the ring shows in the first frame after the thought has come back.</item>
/// <item>Who may ask is settled when the board is set up: the buttons of the seats that may are
/// shown then, each inside its die's turn, so it is seen only while that seat plays.</item>
/// <item>It sleeps while the hint is off.</item>
/// </list>
/// </summary>
public sealed class MoveHint : Component, IKeyHandler
{
    public MatchKeys? keys;

    /// <summary>The ring shown on the hinted token, on the board's canvas.</summary>
    public SceneObject? ring;

    /// <summary>Per colour, the button beside its die (none where the scene has none).</summary>
    public HintButton?[] buttons = new HintButton?[4];

    private GameManager? gm;
    private int askedFor = -1;
    private bool choiceSeen;
    private Task<StrongChoice>? thought;
    private PlayerScript? hinted;

    /// <summary>Whether the hint is on: asked for, and the person has not moved yet.</summary>
    public bool IsOn => askedFor >= 0;

    /// <summary>
    /// The token the strong computer would move with the roll in hand, while the hint is on and its
    /// thought is in (asked in the frame the choice opens, it begins the thought itself, so the
    /// answer does not hang on which of the frame's hooks runs first).
    /// </summary>
    public PlayerScript? HintedToken => IsOn && Hinted() is { MayBeChosen: true } token ? token : null;

    /// <summary>Whether the person whose turn it is may ask for a hint now.</summary>
    public bool MayAsk => gm is { MatchOver: false } match && MayAskFor(match, match.WhichHomeAtNow);

    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.H || keys?.PanelOpen == true)
        {
            return false;
        }

        Toggle();
        return true;
    }

    /// <summary>Turns the hint on for the person whose turn it is, or off again (bound to H and to the buttons).</summary>
    public void Toggle()
    {
        if (IsOn)
        {
            TurnOff();
            return;
        }

        if (!MayAsk)
        {
            return;
        }

        askedFor = gm!.WhichHomeAtNow;
        choiceSeen = false;
        thought = null;
        hinted = null;
        ShowButtonsOn(true);
        RunsEveryFrame = true;
    }

    /// <summary>
    /// Runs when the scene is made: follows the board's set-up, which settles who may ask (a kept
    /// match taken up again is set up before any first frame), and hides the ring and the buttons until then.
    /// </summary>
    protected override void OnCreate()
    {
        gm = this.MatchManager();
        gm?.BoardSetUp += ShowButtons;
        ring?.SetActive(false);
        foreach (var button in buttons)
        {
            button?.Object.SetActive(false);
        }
    }

    /// <summary>Runs on the first frame: nothing to follow until the hint is asked for.</summary>
    protected override void OnStart() => RunsEveryFrame = IsOn;

    protected override void OnDestroy() => gm?.BoardSetUp -= ShowButtons;

    /// <summary>Every frame while the hint is on: thinks once the choice is open, shows the ring on the token, and ends with the person's move.</summary>
    protected override void OnUpdate()
    {
        if (!IsOn || gm is null)
        {
            RunsEveryFrame = false;
            return;
        }

        if (gm.MatchOver)
        {
            TurnOff();
            return;
        }

        if (ChoiceOpen)
        {
            Hinted();
            ShowRing();
            return;
        }

        // The person moved (or the roll was dropped and the turn went on): the hint was for that roll.
        if (choiceSeen || gm.WhichHomeAtNow != askedFor)
        {
            TurnOff();
            return;
        }

        ring?.SetActive(false);
    }

    private bool ChoiceOpen => gm is { TokenChoiceOpen: true } match && match.RolledColour == askedFor;

    /// <summary>While the choice the hint was asked for is open: begins the thought once, and takes its answer once it is in.</summary>
    private PlayerScript? Hinted()
    {
        if (!ChoiceOpen)
        {
            return null;
        }

        if (!choiceSeen)
        {
            choiceSeen = true;
            thought = gm!.Thinking.Think(gm.PositionWithRoll());
        }

        if (hinted is null && thought is { IsCompletedSuccessfully: true } done)
        {
            var choice = done.GetAwaiter().GetResult();
            hinted = gm!.HomeOf(askedFor)?.playerPins is { } pins && choice.Token >= 0 && choice.Token < pins.Length ? pins[choice.Token] : null;
            Log.Info($"hint for {Colours.Names[askedFor]}: token {choice.Token} ({choice.Reason})");
        }

        return hinted;
    }

    private void ShowRing()
    {
        if (ring is null)
        {
            return;
        }

        var token = HintedToken;
        if (ring.ActiveSelf != (token is not null))
        {
            ring.SetActive(token is not null);
        }

        if (token is not null)
        {
            ring.Position = token.Object.Position;
        }
    }

    private void TurnOff()
    {
        askedFor = -1;
        choiceSeen = false;
        thought = null;
        hinted = null;
        ring?.SetActive(false);
        ShowButtonsOn(false);
    }

    /// <summary>At the board's set-up: the button of every seat that may ask shows (inside its die's turn); the others stay hidden.</summary>
    private void ShowButtons()
    {
        TurnOff();
        for (var colour = 0; colour < buttons.Length; colour++)
        {
            buttons[colour]?.Object.SetActive(gm is not null && gm.InPlay(colour) && MayAskFor(gm, colour));
        }
    }

    private void ShowButtonsOn(bool on)
    {
        foreach (var button in buttons)
        {
            button?.ShowOn(on);
        }
    }

    private static bool MayAskFor(GameManager gm, int colour) =>
        colour is >= 0 and <= 3 && gm.HintsAllowed && gm.PlayedByPerson(colour) && gm.IsLocalColour(colour);
}
