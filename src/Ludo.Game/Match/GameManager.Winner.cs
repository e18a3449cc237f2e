using System.Numerics;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Match;

/// <summary>The end of the match: the winner panel, fireworks, an advertisement and the way back to the menu.</summary>
public partial class GameManager
{
    /// <summary>Raised when the winner panel is shown, with the finished colours in order.</summary>
    public event Action<IReadOnlyList<int>>? MatchEnded;

    /// <summary>Whether the winner panel is up.</summary>
    public bool MatchOver { get; private set; }

    /// <summary>Decides whether the match is over and, if so, ends it. Answers whether it ended.</summary>
    private bool checkWinnerPlayer()
    {
        Log.Info("call checkWinnel Player");
        switch (playerNumber)
        {
            case 1 when winner.Count == 1:
                Log.Info("Winner Win");
                winnerPanel?.SetActive(true);
                onePlayer1c?.SetActive(true);
                SetText(onePlayerWinner, OneWinnerLine());
                break;
            case 2 when winner.Count == 2:
                winnerPanel?.SetActive(true);
                twoPlayer2c?.SetActive(true);
                SetText(twoPlayerWinner, 0, NameOf(winner[0]));
                SetText(twoPlayerWinner, 1, NameOf(winner[1]));
                SetText(twoPlayerWinner, 2, NameOf(winner[0]) + " win");
                break;
            case 3 when winner.Count == 3:
                winnerPanel?.SetActive(true);
                threePlayer1c?.SetActive(true);
                SetText(threePlayerWinner, 0, NameOf(winner[0]));
                SetText(threePlayerWinner, 1, NameOf(winner[1]));
                SetText(threePlayerWinner, 2, NameOf(winner[2]));
                SetText(threePlayerWinner, 3, NameOf(winner[0]) + " win");
                break;
            default:
                return false;
        }

        MatchOver = true;
        this.SoundPlayer()?.BackgroundMusicStop();
        this.SoundPlayer()?.victoryMusicPlay();
        FireCrackerIntantiater();
        if (Replaying)
        {
            // A replay's end is watched, not won: no advertisement, and the replay stays open.
            MatchEnded?.Invoke(winner);
            return true;
        }

        if (CosmeticRandom.Range(0, EndAdDraws) != 0)
        {
            amd?.IntertetialAdShow();
        }
        else
        {
            amd?.ShowRewardAd();
        }

        StartRoutine(TakeToMainMenu());
        MatchEnded?.Invoke(winner);
        return true;
    }

    /// <summary>
    /// The one-finisher line: the first player always plays the yellow base. Without the computer
    /// the winner is named as its seat's label names it ("Player 3 Wins"), so with four seats the
    /// line and the board agree; two people in pass-and-play read "Player 1" and "Player 2" there.
    /// </summary>
    private string OneWinnerLine()
    {
        var firstPlayerWon = winner[0] == Colours.Yellow;
        if (NamesPlayers)
        {
            return $"{NameOf(winner[0])} wins";
        }

        if (IsComputerMatch)
        {
            return firstPlayerWon ? "You Win" : "You Loose";
        }

        var name = NameOf(winner[0]);
        return name.Length > 0 ? $"{name} Wins" : firstPlayerWon ? "Player 1 Wins" : "Player 2 Wins";
    }

    private string NameOf(int colour) => colour >= 0 && colour < playerName.Length ? playerName[colour].Text : string.Empty;

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetText(TextLabel[] labels, int index, string text)
    {
        if (index < labels.Length)
        {
            labels[index].Text = text;
        }
    }

    /// <summary>Launches a pair of fireworks at random places on the panel and schedules the next pair.</summary>
    private void FireCrackerIntantiater()
    {
        if (winnerPanel is null || FireCrackers.Length < 2)
        {
            return;
        }

        var first = Scene.Instantiate(FireCrackers[0], winnerPanel);
        var second = Scene.Instantiate(FireCrackers[1], winnerPanel);

        // The panel's place on the screen, counted from the bottom-left corner, spans the draws; a
        // centred panel thus scatters the bursts over the whole screen around its centre.
        var span = Canvas.ScreenPosition(winnerPanel);
        var x1 = CosmeticRandom.Range(-span.X, span.X);
        var y1 = CosmeticRandom.Range(-span.Y, span.Y);
        var x2 = CosmeticRandom.Range(-span.X, span.X);
        var y2 = CosmeticRandom.Range(-span.Y, span.Y);
        first.LocalPosition = new Vector3(x1, y1, 1);
        second.LocalPosition = new Vector3(x2, y2, 1);
        StartRoutine(TakeTimeAndCallFireCracker());
        Scene.Destroy(first, 1);
        Scene.Destroy(second, 1);
        bursts.RemoveAll(b => b.IsDestroyed);
        bursts.Add(first);
        bursts.Add(second);
    }

    // The bursts in the air, so that a replay that leaves its end takes them down with the panel.
    private readonly List<SceneObject> bursts = [];

    private IEnumerator<Wait?> TakeTimeAndCallFireCracker()
    {
        yield return Wait.Seconds(1);
        FireCrackerIntantiater();
    }

    private IEnumerator<Wait?> TakeToMainMenu()
    {
        yield return Wait.Seconds(MatchTimings.BackToMenuSeconds);
        this.SoundPlayer()?.StopVictoryMusic();
        Engine.Scenes.LoadScene(0);
    }
}
