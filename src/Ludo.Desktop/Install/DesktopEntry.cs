using System.Text;
using Ludo.Game;

namespace Ludo.Desktop.Install;

/// <summary>
/// The Linux menu entry (a freedesktop.org ".desktop" file) that starts the game from a given
/// executable. The executable's path is written with the entry format's own quoting and escaping,
/// so a path with spaces, quotes, dollars or percent signs still starts exactly that file.
/// </summary>
internal static class DesktopEntry
{
    // Characters that make an Exec argument need quotes, as the entry format lists them.
    private const string Reserved = " \t\n\"'\\><~|&;$*?#()`";

    public static string For(string executable, string iconName)
    {
        ArgumentException.ThrowIfNullOrEmpty(executable);
        ArgumentException.ThrowIfNullOrEmpty(iconName);
        if (!Path.IsPathFullyQualified(executable))
        {
            throw new ArgumentException($"the menu needs the game's full path, not '{executable}'", nameof(executable));
        }

        if (executable.Any(char.IsControl))
        {
            throw new ArgumentException("the game's path holds a control character, which a menu entry cannot carry", nameof(executable));
        }

        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Version=1.4\n");
        text.Append($"Name={GameInfo.Title}\n");
        text.Append("GenericName=Board Game\n");
        text.Append($"Comment={GameInfo.Summary}\n");
        text.Append($"Exec={EscapeString(QuoteExec(executable))}\n");
        // The menu hides the entry once the game has been moved or deleted.
        text.Append($"TryExec={EscapeString(executable)}\n");
        text.Append($"Icon={iconName}\n");
        text.Append("Terminal=false\n");
        text.Append("Categories=Game;BoardGame;\n");
        text.Append("Keywords=ludo;board;dice;\n");
        // The window's class, so that docks group the running game under this entry.
        text.Append($"StartupWMClass={GameInfo.Title}\n");

        // The menu's own ways into networked play, which the game's menu keeps switched off.
        text.Append("Actions=play-online;host-match;\n");
        text.Append("\n[Desktop Action play-online]\n");
        text.Append("Name=Play online\n");
        text.Append($"Exec={EscapeString(QuoteExec(executable))} --online\n");
        text.Append("\n[Desktop Action host-match]\n");
        text.Append("Name=Host a match\n");
        text.Append($"Exec={EscapeString(QuoteExec(executable))} --host\n");
        return text.ToString();
    }

    /// <summary>One Exec argument: as it is when it needs no quotes, else in double quotes with the four special characters escaped; % is always doubled.</summary>
    internal static string QuoteExec(string argument)
    {
        var percent = argument.Replace("%", "%%", StringComparison.Ordinal);
        if (percent.Length > 0 && percent.IndexOfAny(Reserved.ToCharArray()) < 0)
        {
            return percent;
        }

        var quoted = new StringBuilder("\"");
        foreach (var c in percent)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                quoted.Append('\\');
            }

            quoted.Append(c);
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>The escaping every string value gets in the file, beneath the Exec quoting.</summary>
    private static string EscapeString(string value) => value.Replace("\\", "\\\\", StringComparison.Ordinal);
}
