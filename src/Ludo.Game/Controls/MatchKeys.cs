using System.Numerics;
using Ludo.Platform.Drawing.UI;
using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>
/// The keyboard in a match. While the board is in play: Space or Enter rolls the die of the person
/// whose turn it is; 1 to 4 choose the rolled colour's token of that number; Left, Right and Tab move
/// a ring over the tokens that may move, and Enter moves the one in the ring. The ring starts on the
/// first of them when a roll opens the choice, so Enter, Enter rolls and moves. Escape closes what is
/// open, the topmost first (the settings screen, the leave question, the pause menu), asks to leave
/// on the mode panel, and opens the pause menu during play. While any panel is up, every other key
/// is left to the interface's focus (its buttons).
/// Closing the window during a match asks first, as the Menu button does; Leave then quits, in a
/// match between devices too. The join screens of that match close at once.
/// Things to know: a key acts only through the paths a tap takes (the die's roll, the token's tap
/// rule), so a key can do nothing that a tap could not.
/// </summary>
public sealed class MatchKeys : Component, IKeyHandler, ICloseGuard
{
    public PauseMenu? pause;
    public SettingsScreen? settings;

    /// <summary>The ring around the token in focus (an interface panel on the board's canvas).</summary>
    public SceneObject? tokenRing;

    /// <summary>Per token number 0 to 3, the small number shown over a token that may be chosen.</summary>
    public SceneObject[] numberHints = [];

    /// <summary>The winner panel: while it is up, keys go to its button.</summary>
    public SceneObject? winnerPanel;

    /// <summary>The match between devices, in the networked scene (scene data): its join screens close without a question.</summary>
    public Net.NetworkMatch? network;

    private readonly List<PlayerScript> choosable = [];
    private PlayerScript? focused;
    private bool quitOnLeave;
    private bool hintsShown;
    private GameManager? watched;

    /// <summary>The token the ring is on, if the ring shows.</summary>
    public PlayerScript? FocusedToken => focused;

    /// <summary>Whether something is up over the board (the join screens of a networked match too), so that the board takes no keys.</summary>
    public bool PanelOpen =>
        settings?.IsOpen == true || pause?.IsOpen == true || pause?.LeaveQuestionOpen == true || pause?.ModePanelOpen == true || winnerPanel?.ActiveSelf == true
        || network is { Online: true, Started: false };

    public bool OnKey(KeyPress press)
    {
        if (press.Key == Key.Escape)
        {
            Escape();
            return true;
        }

        if (PanelOpen || this.MatchManager() is not { } gm)
        {
            return false;
        }

        var choosable = gm.TokensToChoose();
        if (focused is not null && !choosable.Contains(focused))
        {
            focused = null;
        }

        // A choice opened since the last frame: the ring is on its first token already, so Enter moves it.
        if (!hintsShown && choosable.Count > 0)
        {
            focused = FirstByNumber(choosable);
            hintsShown = true;
            RunsEveryFrame = true;
        }

        switch (press.Key)
        {
            case Key.Enter when focused is not null:
                focused.Choose();
                focused = null;
                return true;
            case Key.Space or Key.Enter:
                gm.DieForPerson?.Roll();
                return true;
            case Key.Digit1 or Key.Digit2 or Key.Digit3 or Key.Digit4:
                TokenNumbered(choosable, press.DigitIndex)?.Choose();
                focused = null;
                return true;
            case Key.Left or Key.Right or Key.Tab:
                MoveFocus(choosable, press.Key == Key.Left || (press.Key == Key.Tab && press.Shift) ? -1 : 1);
                return true;
            case Key.Up or Key.Down:
                // During play the arrows belong to the board: the interface's ring would sit on the
                // Menu button while Enter rolls the die.
                return true;
            default:
                return false;
        }
    }

    /// <summary>The window is being closed: during a match the leave question comes up first; asked again, it closes.</summary>
    public bool AskBeforeClosing()
    {
        // Looking for a host, knocking at one, waiting in its lobby or told why it ended: no match to lose.
        if (pause?.LeaveQuestionOpen == true || this.MatchManager()?.MatchOver == true || network is { Online: true, UnderWay: false })
        {
            return false;
        }

        // The question sits under the settings screen: that one goes first.
        quitOnLeave = true;
        settings?.Close();
        pause?.Leave();
        return true;
    }

    /// <summary>Bound to the leave question's Leave button: after a close of the window, leaving quits the game.</summary>
    public void LeaveConfirmed()
    {
        if (quitOnLeave)
        {
            Log.Info("the window was closed during a match: quitting");
            Engine.Quit();
        }
    }

    /// <summary>Bound to the leave question's Stay button.</summary>
    public void LeaveRefused() => quitOnLeave = false;

    /// <summary>Runs on the first frame: a choice that may open wakes the ring and the numbers from then on.</summary>
    protected override void OnStart()
    {
        watched = this.MatchManager();
        watched?.ChoiceMayOpen += WakeUp;
    }

    protected override void OnDestroy() => watched?.ChoiceMayOpen -= WakeUp;

    /// <summary>
    /// Every frame while a choice is open or a mark shows: keeps the ring on its token and the
    /// numbers on the tokens that may be chosen. Asleep otherwise, until a choice may open.
    /// </summary>
    protected override void OnUpdate()
    {
        // Most frames nothing can be chosen and nothing shows: nothing to do.
        if (focused is null && !hintsShown && this.MatchManager() is not { TokenChoiceOpen: true })
        {
            if (watched is { ChoiceShutUntilNextRoll: true })
            {
                RunsEveryFrame = false;
            }

            return;
        }

        choosable.Clear();
        if (this.MatchManager() is { } gm && !PanelOpen)
        {
            gm.TokensToChoose(choosable);
        }

        if (focused is not null && !choosable.Contains(focused))
        {
            focused = null;
        }

        // When a roll opens a choice the ring starts on its first token: a second Enter moves it.
        if (!hintsShown && choosable.Count > 0)
        {
            focused = FirstByNumber(choosable);
        }

        hintsShown = choosable.Count > 0;

        if (tokenRing is not null)
        {
            if (tokenRing.ActiveSelf != (focused is not null))
            {
                tokenRing.SetActive(focused is not null);
            }

            if (focused is not null)
            {
                tokenRing.Position = focused.Object.Position;
            }
        }

        for (var i = 0; i < numberHints.Length; i++)
        {
            var token = TokenNumbered(choosable, i);
            var hint = numberHints[i];
            if (hint.ActiveSelf != (token is not null))
            {
                hint.SetActive(token is not null);
            }

            if (token is not null)
            {
                hint.Position = token.Object.Position + new Vector3(0, 1.25f, 0);
            }
        }
    }

    private static PlayerScript FirstByNumber(List<PlayerScript> tokens)
    {
        var first = tokens[0];
        foreach (var t in tokens)
        {
            if (t.indexOfPlayer < first.indexOfPlayer)
            {
                first = t;
            }
        }

        return first;
    }

    private static PlayerScript? TokenNumbered(List<PlayerScript> tokens, int number)
    {
        foreach (var t in tokens)
        {
            if (t.indexOfPlayer == number)
            {
                return t;
            }
        }

        return null;
    }

    private void Escape()
    {
        if (settings?.IsOpen == true)
        {
            settings.Close();
        }
        else if (pause?.LeaveQuestionOpen == true)
        {
            LeaveRefused();
            pause.panel?.no();
        }
        else if (pause?.IsOpen == true)
        {
            pause.Resume();
        }
        else if (winnerPanel?.ActiveSelf != true)
        {
            pause?.MenuButton();
        }
    }

    private void MoveFocus(List<PlayerScript> choosable, int direction)
    {
        if (choosable.Count == 0)
        {
            return;
        }

        choosable.Sort((a, b) => a.indexOfPlayer.CompareTo(b.indexOfPlayer));
        var at = focused is null ? (direction > 0 ? -1 : 0) : choosable.IndexOf(focused);
        focused = choosable[((at + direction) % choosable.Count + choosable.Count) % choosable.Count];
        RunsEveryFrame = true;
    }
}
