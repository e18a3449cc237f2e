using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.Statistics;

/// <summary>
/// The dice of every match played on this computer, by colour and face, reached from the settings
/// screen: a chart over the whole history and a Reset button that asks once more before it forgets
/// every count. Back (or Escape, through the settings screen) returns to the settings.
/// </summary>
public sealed class DiceHistoryScreen : Component
{
    public const string ResetText = "Reset";
    public const string ConfirmText = "Press again to reset";

    public SceneObject? screen;
    public DiceChart? chart;
    public Button? reset;
    public TextLabel? resetLabel;
    public Button? back;

    private bool armed;

    public bool IsOpen => screen?.ActiveSelf == true;

    protected override void OnCreate() => screen?.SetActive(false);

    public void Open()
    {
        screen?.SetActive(true);
        Disarm();
        Refresh();
        Engine.Focus.Focus(back);
    }

    public void Close()
    {
        Disarm();
        screen?.SetActive(false);
    }

    /// <summary>The Reset button: the first press asks, the second forgets every count.</summary>
    public void Reset()
    {
        if (!armed)
        {
            armed = true;
            SetResetText(ConfirmText);
            return;
        }

        DiceHistory.Reset(Engine.Settings);
        Log.Info("the dice statistics were reset");
        Disarm();
        Refresh();
    }

    /// <summary>Shows the history as the settings file holds it now.</summary>
    public void Refresh() => chart?.ShowHistory(DiceHistory.Read(Engine.Settings));

    private void Disarm()
    {
        armed = false;
        SetResetText(ResetText);
    }

    private void SetResetText(string text)
    {
        if (resetLabel is not null)
        {
            resetLabel.Text = text;
        }
    }
}
