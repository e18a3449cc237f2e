using System.Numerics;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Match;

/// <summary>
/// Board set-up by mode, called once by the mode panel before the first roll.
/// Things to know: the first player always plays the yellow base; the colour they pick only turns
/// the board picture and repaints the bases (<see cref="ChoosenPlayer"/>). The rules, the turn
/// order and the winners work with base colours only.
/// </summary>
public partial class GameManager
{
    /// <summary>Set-up of the computer match.</summary>
    public void InitializeBoard(int numberOfPlayer, List<int> whichPlayer, int computerNumber)
    {
        CommonStart();
        greenSet = false;
        redSet = false;
        blueSet = false;
        switch (numberOfPlayer)
        {
            case 1:
                playerNumber = 1;
                ChoosenPlayer = whichPlayer[0];
                var c = whichPlayer[0];
                if (c == 0)
                {
                    OneComputerIfAsked(computerNumber);
                }
                else if (c is >= 1 and <= 3)
                {
                    TurnBoard(c);
                    OneComputerIfAsked(computerNumber);
                    Repaint(c);
                }

                break;
            case 2:
                globalComputerNumber = 2;
                playerNumber = 2;
                if (RecordsTwoPlayerChoice)
                {
                    ChoosenPlayer = whichPlayer[0];
                }

                if (whichPlayer[0] == 0 || whichPlayer[1] == 2)
                {
                    SetLabels("Computer 1", "Player 2", "Computer 2");
                    greenSet = true;
                }
                else if (whichPlayer[0] == 1 || whichPlayer[1] == 3)
                {
                    TurnBoard(1);
                    SetLabels("Computer 1", "Player 2", "Computer 2");
                    greenSet = true;
                    Repaint(1);
                }

                break;
            case 3:
                globalComputerNumber = 1;
                playerNumber = 3;
                if (whichPlayer[2] == 2)
                {
                    SetLabels("Player 2", "Player 3", "Computer 1");
                    greenSet = true;
                    redSet = true;
                }
                else if (whichPlayer[2] == 3)
                {
                    SetLabels("Player 2", "Computer 1", "Player 3");
                    redSet = true;
                    blueSet = true;
                }

                break;
        }

        ReportBoardSetUp();
    }

    /// <summary>Set-up of pass-and-play.</summary>
    public void InitializeBoardPassNPlay(int numberOfPlayer, List<int> whichPlayer)
    {
        CommonStart();
        switch (numberOfPlayer)
        {
            case 3:
                globalComputerNumber = 2;
                playerNumber = 2;
                if (whichPlayer[2] == 2)
                {
                    HomeOf(Colours.Blue)?.Object.SetActive(false);
                    greenSet = true;
                    redSet = true;
                }
                else if (whichPlayer[2] == 3)
                {
                    HomeOf(Colours.Green)?.Object.SetActive(false);
                    redSet = true;
                    blueSet = true;
                }

                break;
            case 2:
                playerNumber = 1;
                ChoosenPlayer = whichPlayer[0];
                if (whichPlayer[0] == 0 || whichPlayer[1] == 2)
                {
                    HideRedAndBlue();
                    greenSet = true;
                }
                else if (whichPlayer[0] == 1 || whichPlayer[1] == 3)
                {
                    TurnBoard(1);
                    HideRedAndBlue();
                    greenSet = true;
                    Repaint(1);
                }

                break;
            default:
                globalComputerNumber = 1;
                playerNumber = 3;
                break;
        }

        NumberThePlayers();
        ReportBoardSetUp();
    }

    private void CommonStart()
    {
        this.SoundPlayer()?.BackgroungPlay();

        // A replay is watched from the history: no advertisement opens it.
        if (!Replaying && CosmeticRandom.Range(0, SetUpAdDraws) == 0)
        {
            amd?.IntertetialAdShow();
        }
    }

    private void OneComputerIfAsked(int computerNumber)
    {
        if (computerNumber != 1)
        {
            return;
        }

        globalComputerNumber = 1;
        HideRedAndBlue();
        SetLabels("", "Computer 1", "");
    }

    private void HideRedAndBlue()
    {
        HomeOf(Colours.Red)?.Object.SetActive(false);
        HomeOf(Colours.Blue)?.Object.SetActive(false);
    }

    /// <summary>Sets the red, green and blue name labels; yellow's is never written.</summary>
    private void SetLabels(string red, string green, string blue)
    {
        if (playerName.Length < 4)
        {
            return;
        }

        playerName[Colours.Red].Text = red;
        playerName[Colours.Green].Text = green;
        playerName[Colours.Blue].Text = blue;
    }

    /// <summary>
    /// Names the people of pass-and-play "Player 1", "Player 2", ... in turn order over the bases in
    /// play, the way the winner line counts them, so that a seat and the result name a player alike.
    /// </summary>
    private void NumberThePlayers()
    {
        if (playerName.Length < 4)
        {
            return;
        }

        var number = 0;
        for (var colour = 0; colour < 4; colour++)
        {
            if (InPlay(colour))
            {
                playerName[colour].Text = $"Player {++number}";
            }
        }
    }

    /// <summary>Takes the board's text canvas out of the board, so the labels do not turn with it.</summary>
    private void DetachTextCanvas() => ludoBoard?.GetComponentInChildren<Canvas>(includeInactive: true)?.Object.SetParent(null);

    /// <summary>The board turn for a chosen colour, in degrees about the board's own axis.</summary>
    internal static float BoardTurn(int chosen) => chosen switch
    {
        1 => 90,
        2 => -180,
        3 => -90,
        _ => 0,
    };

    /// <summary>Turns the board picture; the name labels are taken out of it first, so they stay readable beside their seats.</summary>
    private void TurnBoard(int chosen)
    {
        DetachTextCanvas();
        if (ludoBoard is not null)
        {
            ludoBoard.LocalRotation += BoardTurn(chosen);
        }
    }

    /// <summary>Each base b takes on the look of colour (b + c) mod 4: tokens, then their spots, markers, arrows and the glow behind its die.</summary>
    private void Repaint(int c)
    {
        LookShift = c;
        var gotis = new[] { yellowGoti, redGoti, greenGoti, blueGoti };
        var mats = new[] { yellowMat, redMat, greenMat, blueMat };
        var markers = new[] { yellowShowPos, redShowPos, greenShowPos, blueShowPos };
        var arrows = new[] { yellowArrow, redArrow, greenArrow, blueArrow };
        var tokenSprites = gotis.Select(g => g?.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Sprite).ToArray();
        var arrowSprites = arrows.Select(a => a?.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Sprite).ToArray();
        var homes = new LudoHomes?[] { HomeOf(Colours.Yellow), HomeOf(Colours.Red), HomeOf(Colours.Green), HomeOf(Colours.Blue) };

        for (var b = 0; b < 4; b++)
        {
            foreach (var token in homes[b]?.playerPins ?? [])
            {
                if (token.Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } r)
                {
                    r.Sprite = tokenSprites[(b + c) % 4];
                }
            }
        }

        for (var b = 0; b < 4; b++)
        {
            foreach (var token in homes[b]?.playerPins ?? [])
            {
                if (token.Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } r)
                {
                    r.Material = mats[(b + c) % 4];
                }
            }
        }

        var spotSprites = homes.Select(h => h?.tokenSpots.FirstOrDefault()?.GetComponent<SpriteRenderer>()?.Sprite).ToArray();
        for (var b = 0; b < 4; b++)
        {
            foreach (var spot in homes[b]?.tokenSpots ?? [])
            {
                if (spot.GetComponent<SpriteRenderer>() is { } r && spotSprites[(b + c) % 4] is { } look)
                {
                    r.Sprite = look;
                }
            }
        }

        for (var b = 0; b < 4; b++)
        {
            if (markers[b]?.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } r)
            {
                r.Sprite = tokenSprites[(b + c) % 4];
                r.Material = mats[(b + c) % 4];
            }
        }

        for (var b = 0; b < 4; b++)
        {
            if (arrows[b]?.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } r)
            {
                r.Sprite = arrowSprites[(b + c) % 4];
            }
        }

        var glowColours = turnGlows.Select(g => g.Color).ToArray();
        for (var b = 0; b < turnGlows.Length; b++)
        {
            turnGlows[b].Color = glowColours[(b + c) % glowColours.Length];
        }

        if (c is 1 or 3)
        {
            Offset(HomeOf(Colours.Yellow), [0, 2], 0.4f);
            Offset(HomeOf(Colours.Red), [0, 3], 0.4f);
            Offset(HomeOf(Colours.Green), [0, 2], 0.2f);
            Offset(HomeOf(Colours.Blue), [0, 2], 0.2f);
        }

        colourMarks?.Refresh();
    }

    private static void Offset(LudoHomes? home, int[] tokens, float dx)
    {
        if (home is null)
        {
            return;
        }

        foreach (var i in tokens)
        {
            if (i < home.playerPins.Length)
            {
                var o = home.playerPins[i].Object;
                o.LocalPosition = new Vector3(o.LocalPosition.X + dx, o.LocalPosition.Y, 0);
            }

            if (i < home.tokenSpots.Length)
            {
                WidenSpot(home.tokenSpots[i], dx);
            }
        }
    }

    /// <summary>
    /// A shifted token has two places in its base: where it now waits and, dx away, the place a
    /// captured token walks back to. Its spot moves to the middle and grows to hold the token at
    /// either, so the token reads as standing in its spot wherever it waits.
    /// </summary>
    private static void WidenSpot(SceneObject spot, float dx)
    {
        var radius = BoardGeometry.BaseSpotRadius;
        var grow = (radius + (MathF.Abs(dx) / 4)) / radius;
        spot.LocalPosition = new Vector3(spot.LocalPosition.X + (dx / 2), spot.LocalPosition.Y, spot.LocalPosition.Z);
        spot.LocalScale = new Vector3(spot.LocalScale.X * grow, spot.LocalScale.Y * grow, spot.LocalScale.Z);
    }
}
