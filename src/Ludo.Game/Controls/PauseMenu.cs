using Ludo.Game.Setup;
using Ludo.Game.Statistics;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Controls;

/// <summary>
/// The pause menu of a match: Resume, Settings and Leave, with a line that shows the keys and a
/// chart of this match's dice. Opened by
/// Escape or the Menu button, it halts the match while it is open (its object carries a
/// <see cref="Platform.Timing.HaltsTime"/>), as the leave question and the settings screen do.
/// Leave asks first, as the Menu button did. While the mode panel is up there is no match to pause:
/// the Menu button and Escape ask to leave straight away.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? menu;

    /// <summary>Whether opening the menu halts the match (scene data); a match between devices goes on.</summary>
    public bool halts = true;
    public PannelController? panel;
    public SettingsScreen? settings;
    public Button? resume;

    /// <summary>This match's rolls by face, for each colour in play; filled each time the menu opens.</summary>
    public DiceChart? chart;

    public bool IsOpen => menu?.ActiveSelf == true;

    /// <summary>Whether the mode panel that opens a match is up.</summary>
    public bool ModePanelOpen => panel?.optionPicker?.ActiveSelf == true;

    /// <summary>Whether the leave question is up.</summary>
    public bool LeaveQuestionOpen => panel?.AreYouSure?.ActiveSelf == true;

    protected override void OnCreate()
    {
        menu?.SetActive(false);
        if (settings is not null)
        {
            // Back on the settings screen comes back here.
            settings.Closed += () =>
            {
                if (IsOpen)
                {
                    Engine.Focus.Focus(resume);
                }
            };
        }
    }

    /// <summary>The Menu button: asks to leave while the mode panel is up, opens the pause menu otherwise.</summary>
    public void MenuButton()
    {
        if (ModePanelOpen)
        {
            panel?.BackToMainMenu();
            return;
        }

        Open();
    }

    public void Open()
    {
        if (menu is null || IsOpen)
        {
            return;
        }

        Log.Info(halts ? "the match is paused" : "the menu is open; the match goes on");
        menu.SetActive(true);
        if (this.MatchManager() is { } gm)
        {
            chart?.ShowMatch(gm, Enumerable.Range(0, 4).Where(gm.InPlay));
        }

        Engine.Focus.Focus(resume);
    }

    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        settings?.Close();
        menu?.SetActive(false);
        Log.Info(halts ? "the match goes on" : "the menu is closed");
    }

    public void Settings() => settings?.Open();

    /// <summary>Asks before leaving, as the Menu button did; the pause menu stays behind the question.</summary>
    public void Leave() => panel?.BackToMainMenu();
}
