/*
 * Fills one row of the match history from a kept match, or from an error text when there is no
 * match to show. Show does the work in one pass, and its null branch returns before anything reads
 * the match. Set and Enable skip labels and buttons that are not assigned, whereas marks and names
 * are indexed directly.
 */
using System.Globalization;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.History;

/// <summary>One kept match on the history's page: its lines and its buttons.</summary>
public sealed class HistoryRow : Component
{
    public TextLabel? heading;
    public TextLabel? result;
    /// <summary>
    /// Runs parallel to names: Show uses one seat index for both, so names needs at least as many
    /// entries as marks.
    /// </summary>
    public Panel[] marks = [];
    public TextLabel[] names = [];
    public Button? watch;
    public Button? resume;
    public Button? export;
    public Button? delete;
    public TextLabel? deleteLabel;

    /// <summary>Shows a kept match, or why its file cannot be shown.</summary>
    public void Show(KeptMatch? match, string error, string deleteText, Color[] lookColours)
    {
        if (deleteLabel is not null)
        {
            deleteLabel.Text = deleteText;
        }

        if (match is null)
        {
            Set(heading, "A file that cannot be shown");
            // An error of 91 characters or more keeps its first 87 and gains an ellipsis, 88 in
            // all.
            Set(result, error.Length > 90 ? error[..87] + "…" : error);
            foreach (var mark in marks)
            {
                mark.Object.SetActive(false);
            }

            foreach (var name in names)
            {
                name.Text = string.Empty;
            }

            Enable(watch, false);
            Enable(resume, false);
            Enable(export, false);
            return;
        }

        // Started stays at its default when the file's start time could not be parsed.
        var when = match.Started == default ? "Some time" : match.Started.ToLocalTime().ToString("ddd d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        Set(heading, $"{when} · {ModeText(match.Mode)}");
        var seat = 0;
        for (var colour = 0; colour < 4; colour++)
        {
            // An empty name is a base out of play. Seats fill without gaps: bases 0 and 2 take
            // marks 0 and 1.
            if (match.Names[colour].Length == 0 || seat >= marks.Length)
            {
                continue;
            }

            marks[seat].Object.SetActive(true);
            marks[seat].Color = lookColours.Length > match.Looks[colour] ? lookColours[match.Looks[colour]] : Color.White;
            names[seat].Text = match.Names[colour];
            seat++;
        }

        for (; seat < marks.Length; seat++)
        {
            marks[seat].Object.SetActive(false);
            names[seat].Text = string.Empty;
        }

        // Moves[0] is the starting position, so five entries mean four moves.
        var moves = match.Moves.Count - 1;
        // Math.Round takes halves to the even number: 150 seconds give 2 minutes, and 20 seconds
        // are raised to 1.
        var minutes = Math.Max(1, (int)Math.Round(match.Seconds / 60));
        var length = $"{moves} moves · {minutes} min";
        var outcome = match.Finished && match.Winners.Count > 0 ? $"Won by {match.Names[match.Winners[0]]}" : "Unfinished";
        Set(result, $"{outcome} · {length}");
        Enable(watch, moves > 0);
        Enable(resume, match.CanContinue);
        resume?.Object.SetActive(match.CanContinue);
        Enable(export, true);
    }

    public static string ModeText(string mode) => mode switch
    {
        KeptMatchFormat.ComputerMode => "with the computer",
        KeptMatchFormat.NetworkMode => "online",
        _ => "pass and play",
    };

    private static void Set(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void Enable(Button? button, bool on)
    {
        if (button is not null)
        {
            button.Interactable = on;
        }
    }
}
