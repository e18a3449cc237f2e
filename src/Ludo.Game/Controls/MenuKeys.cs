using Ludo.Platform.Input;

namespace Ludo.Game.Controls;

/// <summary>
/// Escape in the menu closes what is open, the topmost first (the settings screen, the exit
/// question, the login panel), and with nothing open asks to quit, as the Exit button does. Every
/// other key is left to the interface's focus.
/// </summary>
public sealed class MenuKeys : Component, IKeyHandler
{
    public UIGameManager? menu;
    public SettingsScreen? settings;

    public bool OnKey(KeyPress press)
    {
        if (press.Key != Key.Escape || menu is null)
        {
            return false;
        }

        if (settings?.IsOpen == true)
        {
            settings.Close();
        }
        else if (menu.AreYouSure?.ActiveSelf == true)
        {
            menu.no();
        }
        else if (menu.loginPanel?.ActiveSelf == true)
        {
            menu.CancelLogin();
        }
        else
        {
            menu.ExitGame();
        }

        return true;
    }
}
