using Ludo.Game.Preferences;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Controls;

/// <summary>
/// The settings screen: one line per <see cref="SettingRow"/>, each with its current choice between
/// two arrow buttons, and a Back button. Every change is stored at once. The menu opens it from its
/// Settings button, a match from its pause menu; Back (or Escape, through the scene's keys) closes it.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>The screen's root object; shown while the screen is open.</summary>
    public SceneObject? screen;

    public SettingRow[] rows = [];

    /// <summary>Per row, the label that shows its current choice.</summary>
    public TextLabel[] values = [];

    /// <summary>Per row, the line under it that explains the current choice (null where a row has none).</summary>
    public TextLabel?[] notes = [];

    /// <summary>Where the keyboard starts when the screen opens.</summary>
    public Button? firstButton;

    /// <summary>The dice statistics of every match, opened from this screen and closed before it.</summary>
    public DiceHistoryScreen? history;

    /// <summary>The match history, opened from its button beside the dice statistics'.</summary>
    public Ludo.Game.History.MatchHistoryScreen? matches;

    /// <summary>Raised when the screen closes.</summary>
    public event Action? Closed;

    public bool IsOpen => screen?.ActiveSelf == true;

    protected override void OnCreate() => screen?.SetActive(false);

    public void Open()
    {
        screen?.SetActive(true);
        Refresh();
        Engine.Focus.Focus(firstButton);
    }

    /// <summary>Closes what is on top: the dice statistics if they are open, else the screen itself.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        if (history?.IsOpen == true)
        {
            history.Close();
            Engine.Focus.Focus(firstButton);
            return;
        }

        if (matches?.IsOpen == true)
        {
            matches.Back();
            if (!matches.IsOpen)
            {
                Engine.Focus.Focus(firstButton);
            }

            return;
        }

        screen?.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>Steps a row's choice (bound to its arrow buttons) and shows the new choice.</summary>
    public void Step(int row, int delta)
    {
        rows[row].Step(delta);
        Refresh();
    }

    /// <summary>Shows every row's current choice (also after a change made elsewhere, such as the mute key).</summary>
    public void Refresh()
    {
        for (var i = 0; i < rows.Length && i < values.Length; i++)
        {
            values[i].Text = rows[i].CurrentText;
            if (i < notes.Length && notes[i] is { } note && rows[i].Explanation is { } explain)
            {
                note.Text = explain(rows[i].Current());
            }
        }
    }
}
