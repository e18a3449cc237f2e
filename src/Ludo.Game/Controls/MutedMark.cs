using Ludo.Game.Preferences;

namespace Ludo.Game.Controls;

/// <summary>
/// A small mark that shows while the sound is muted (by M or the settings), so a silent game says
/// why it is silent. Things to know: it sleeps between changes of the setting, which wake it.
/// </summary>
public sealed class MutedMark : Component
{
    /// <summary>The mark's object: shown exactly while muted.</summary>
    public SceneObject? mark;

    private Action<string>? settingChanged;

    protected override void OnCreate()
    {
        settingChanged = key =>
        {
            if (key == PlayerPreferences.MuteKey)
            {
                WakeUp();
            }
        };
        Engine.Settings.Changed += settingChanged;
        Show();
    }

    protected override void OnDestroy() => Engine.Settings.Changed -= settingChanged;

    protected override void OnUpdate()
    {
        Show();
        RunsEveryFrame = false;
    }

    private void Show()
    {
        var muted = PlayerPreferences.For(Engine).Muted;
        if (mark is not null && mark.ActiveSelf != muted)
        {
            mark.SetActive(muted);
        }
    }
}
