using System.Numerics;
using Ludo.Game.Match;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Setup;

/// <summary>
/// The option panel that opens each single-device game scene: the number of people, their colours
/// and, against the computer, the number of computer opponents. <see cref="Next"/> hands the choice
/// to the game manager's set-up. The same component asks before leaving for the menu and closes the
/// winner panel. Every operation but the first-frame set-up is bound to a button by name.
/// Things to know: the set-up reads the list as it is, so every button leaves the list and the
/// shown ticks in agreement: the list always holds the colours the ticks show.
/// </summary>
public class PannelController : Component
{
    public static readonly Color Picked = new(0, 1, 0, 1);
    public static readonly Color NotPicked = Color.FromBytes(225, 225, 225, 255);

    public SceneObject[] circle = [];
    public SceneObject[] select = [];
    public Button[] playerPick = [];
    public SceneObject? onePlayerOBJ;
    public SceneObject? twoPlayerOBJ;
    public SceneObject? threePlayerOBJ;
    public SceneObject? FourPlayerOBJ;
    public Button[] computerSelected = [];
    public SceneObject[] circle2 = [];
    public SceneObject[] select2 = [];
    public SceneObject[] circle3 = [];
    public SceneObject[] select3 = [];
    public SceneObject? AreYouSure;
    public int numberOfPlayer = 1;
    public int numberOfComputer = 1;
    public List<int> whichPlayes = [];
    public SceneObject? optionPicker;
    public SceneObject? next;

    /// <summary>The heading of the computer-count buttons, shown and hidden with them.</summary>
    public SceneObject? computersHeading;

    /// <summary>How far the Start button rises into the room the computer-count row leaves when it is hidden.</summary>
    public float nextLift;

    // Where the Start button stands while the computer-count row is shown, as the scene placed it.
    private Vector3 nextHome;

    protected override void OnStart()
    {
        var index = Scene.BuildIndex;
        Log.Info($"{index}");
        if (index == 1)
        {
            AreYouSure?.SetActive(false);
            circle[0].SetActive(false);
            for (var i = 1; i < select.Length; i++)
            {
                select[i].SetActive(false);
            }

            twoPlayerOBJ?.SetActive(false);
            threePlayerOBJ?.SetActive(false);
            playerPick[0].NormalColor = Picked;
            computerSelected[0].NormalColor = Picked;
            whichPlayes.Add(0);
            nextHome = next?.LocalPosition ?? Vector3.Zero;
        }
        else if (index == 2)
        {
            AreYouSure?.SetActive(false);
            circle2[0].SetActive(false);
            select2[1].SetActive(false);
            threePlayerOBJ?.SetActive(false);
            FourPlayerOBJ?.SetActive(false);
            playerPick[0].NormalColor = Picked;
            numberOfPlayer = 2;
            whichPlayes.Add(0);
            whichPlayes.Add(2);
        }
    }

    public void yellowSelect() => SelectHelper(0);

    public void redSelect() => SelectHelper(1);

    public void greenSelect() => SelectHelper(2);

    public void blueSelect() => SelectHelper(3);

    private void SelectHelper(int pl)
    {
        switch (numberOfPlayer)
        {
            case 1:
                whichPlayes.Clear();
                whichPlayes.Add(pl);
                for (var i = 0; i < select.Length && i < circle.Length; i++)
                {
                    select[i].SetActive(i == pl);
                    circle[i].SetActive(i != pl);
                }

                break;
            case 2:
                whichPlayes.Clear();
                if (circle2[0].ActiveSelf)
                {
                    Switch(circle2, select2, 0);
                    whichPlayes.AddRange([0, 2]);
                }
                else if (circle2[1].ActiveSelf)
                {
                    Switch(circle2, select2, 1);
                    whichPlayes.AddRange([1, 3]);
                }

                break;
            case 3:
                whichPlayes.Clear();
                if (circle3[0].ActiveSelf)
                {
                    Switch(circle3, select3, 0);
                    whichPlayes.AddRange([0, 1, 3]);
                }
                else if (circle3[1].ActiveSelf)
                {
                    Switch(circle3, select3, 1);
                    whichPlayes.AddRange([0, 1, 2]);
                }

                break;
        }
    }

    /// <summary>Hides circle[i], shows the other circle, hides the other chosen marker and shows marker i.</summary>
    private static void Switch(SceneObject[] circles, SceneObject[] selects, int i)
    {
        var other = 1 - i;
        circles[i].SetActive(false);
        circles[other].SetActive(true);
        selects[other].SetActive(false);
        selects[i].SetActive(true);
    }

    /// <summary>Shows which player-count button is picked.</summary>
    public void changeColor(int index, int not1, int not2)
    {
        playerPick[index].NormalColor = Picked;
        playerPick[not1].NormalColor = NotPicked;
        playerPick[not2].NormalColor = NotPicked;
        playerPick[index].Interactable = false;
        playerPick[index].Interactable = true;
    }

    public void onePlayer()
    {
        if (numberOfPlayer == 1)
        {
            return;
        }

        numberOfPlayer = 1;

        // The one-player colour keeps its tick across other counts: the list takes it back.
        whichPlayes.Clear();
        whichPlayes.Add(Math.Max(0, Array.FindIndex(select, s => s.ActiveSelf)));
        changeColor(0, 1, 2);
        twoPlayerOBJ?.SetActive(false);
        threePlayerOBJ?.SetActive(false);
        onePlayerOBJ?.SetActive(true);
        ShowComputerRow(true);
    }

    public void twoPlayer()
    {
        if (numberOfPlayer == 2)
        {
            return;
        }

        numberOfPlayer = 2;
        whichPlayes.Clear();
        whichPlayes.AddRange([1, 3]);
        changeColor(1, 0, 2);
        onePlayerOBJ?.SetActive(false);
        threePlayerOBJ?.SetActive(false);
        twoPlayerOBJ?.SetActive(true);
        ShowComputerRow(false);
        circle2[1].SetActive(false);
        select2[0].SetActive(false);
        circle2[0].SetActive(true);
        select2[1].SetActive(true);
    }

    public void threePlayer()
    {
        if (numberOfPlayer == 3)
        {
            return;
        }

        numberOfPlayer = 3;
        whichPlayes.Clear();
        whichPlayes.AddRange([0, 1, 3]);
        changeColor(2, 0, 1);
        onePlayerOBJ?.SetActive(false);
        twoPlayerOBJ?.SetActive(false);
        threePlayerOBJ?.SetActive(true);
        ShowComputerRow(false);
        ShowThreeSetStart();
    }

    public void twoPlayerPassNPlay()
    {
        if (numberOfPlayer == 2)
        {
            return;
        }

        numberOfPlayer = 2;
        whichPlayes.Clear();
        whichPlayes.AddRange([0, 2]);
        changeColor(0, 1, 2);
        threePlayerOBJ?.SetActive(false);
        FourPlayerOBJ?.SetActive(false);
        twoPlayerOBJ?.SetActive(true);
        circle2[0].SetActive(false);
        select2[1].SetActive(false);
        circle2[1].SetActive(true);
        select2[0].SetActive(true);
    }

    public void threePlayerPassNPlay()
    {
        if (numberOfPlayer == 3)
        {
            return;
        }

        numberOfPlayer = 3;
        whichPlayes.Clear();
        whichPlayes.AddRange([0, 1, 3]);
        changeColor(1, 0, 2);
        twoPlayerOBJ?.SetActive(false);
        FourPlayerOBJ?.SetActive(false);
        threePlayerOBJ?.SetActive(true);
        ShowThreeSetStart();
    }

    public void FourPlayerPassNPlay()
    {
        if (numberOfPlayer == 4)
        {
            return;
        }

        numberOfPlayer = 4;
        whichPlayes.Clear();
        whichPlayes.AddRange([0, 1, 2, 3]);
        changeColor(2, 0, 1);
        twoPlayerOBJ?.SetActive(false);
        threePlayerOBJ?.SetActive(false);
        FourPlayerOBJ?.SetActive(true);
    }

    /// <summary>Three people start on yellow, red and blue: the list [0, 1, 3] and the tick of that set.</summary>
    private void ShowThreeSetStart()
    {
        circle3[0].SetActive(false);
        select3[1].SetActive(false);
        circle3[1].SetActive(true);
        select3[0].SetActive(true);
    }

    /// <summary>
    /// Shows or hides the computer-count row with its heading; the Start button stands at its place
    /// below the row, or risen into the room the hidden row leaves. Always the same two places,
    /// however often the count changes.
    /// </summary>
    private void ShowComputerRow(bool shown)
    {
        foreach (var b in computerSelected)
        {
            b.Object.SetActive(shown);
        }

        computersHeading?.SetActive(shown);
        if (next is not null)
        {
            next.LocalPosition = nextHome + new Vector3(0, shown ? 0 : nextLift, 0);
        }
    }

    public void oneComputer()
    {
        if (numberOfComputer == 1)
        {
            return;
        }

        numberOfComputer = 1;
        computerSelected[0].NormalColor = Picked;
        computerSelected[1].NormalColor = NotPicked;
        computerSelected[0].Interactable = false;
        computerSelected[0].Interactable = true;
    }

    public void threeComputer()
    {
        if (numberOfComputer == 3)
        {
            return;
        }

        numberOfComputer = 3;
        computerSelected[1].NormalColor = Picked;
        computerSelected[0].NormalColor = NotPicked;
        computerSelected[1].Interactable = false;
        computerSelected[1].Interactable = true;
    }

    /// <summary>Hands the choice to the game manager's set-up and hides the panel.</summary>
    public void Next()
    {
        var gm = this.MatchManager();
        if (Scene.BuildIndex == 1)
        {
            gm?.InitializeBoard(numberOfPlayer, whichPlayes, numberOfComputer);
        }
        else if (Scene.BuildIndex == 2)
        {
            gm?.InitializeBoardPassNPlay(numberOfPlayer, whichPlayes);
        }

        optionPicker?.SetActive(false);
    }

    public void BackToMainMenu() => AreYouSure?.SetActive(true);

    public void yes() => Engine.Scenes.LoadScene(0);

    public void no() => AreYouSure?.SetActive(false);

    public void closeWinnerPannel() => Engine.Scenes.LoadScene(0);
}
