using Ludo.Game.Assets.Art;

namespace Ludo.Desktop.Install;

/// <summary>
/// Puts the game in the Linux desktop's menu for one user, and takes it out again: a menu entry
/// under the user's data folder (XDG rules) and the icon at every size in the hicolor theme there.
/// Things to know:
/// <list type="bullet">
/// <item>Only the files listed in <see cref="Files"/> are ever written or removed; the settings
/// live in the configuration folder and are never touched, so a player who installs again finds
/// their game as they left it.</item>
/// <item>Each file is written to a temporary name and renamed into place, and the icons go before
/// the entry, so the menu never shows a half-written entry or one without its icon.</item>
/// <item>Installing again replaces the files (the entry then points at the game's new place).</item>
/// </list>
/// </summary>
internal sealed class UserInstall(string dataHome, TextWriter output)
{
    /// <summary>The entry's and the icon's name: distinct, so no other program's menu entry is replaced.</summary>
    public const string AppId = "ludo-desktop";

    public string EntryPath => Path.Combine(dataHome, "applications", AppId + ".desktop");

    /// <summary>Every file an install writes: the entry, then the icons from the smallest.</summary>
    public IReadOnlyList<string> Files => [EntryPath, .. GameIcon.Sizes.Select(IconPath)];

    public string IconPath(int size) => Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", AppId + ".png");

    /// <summary>The user's data folder: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.</summary>
    public static string DataHome(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share");
    }

    /// <summary>Installs the entry for <paramref name="executable"/>; answers the exit code (1 after a failure, which is printed).</summary>
    public int Install(string executable)
    {
        string entry;
        try
        {
            entry = DesktopEntry.For(executable, AppId);
        }
        catch (ArgumentException ex)
        {
            output.WriteLine($"install: {ex.Message}");
            return 1;
        }

        try
        {
            foreach (var size in GameIcon.Sizes)
            {
                WriteAtomically(IconPath(size), GameIcon.Png(size));
            }

            WriteAtomically(EntryPath, System.Text.Encoding.UTF8.GetBytes(entry));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"install: could not write under {dataHome}: {ex.Message}");
            return 1;
        }

        output.WriteLine($"installed the menu entry {EntryPath}");
        output.WriteLine($"  it starts {executable}");
        output.WriteLine($"  icons at {GameIcon.Sizes.Count} sizes under {Path.Combine(dataHome, "icons", "hicolor")}");
        return 0;
    }

    /// <summary>Removes what <see cref="Install"/> wrote, and nothing else; answers the exit code.</summary>
    public int Uninstall()
    {
        var removed = 0;
        // The entry first, so the menu never offers a game whose icon has gone.
        foreach (var file in Files)
        {
            try
            {
                if (File.Exists(file))
                {
                    File.Delete(file);
                    removed++;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"uninstall: could not remove {file}: {ex.Message}");
                return 1;
            }
        }

        output.WriteLine(removed == 0
            ? $"uninstall: the game was not installed under {dataHome}; nothing to remove"
            : $"removed the menu entry and icons ({removed} files) from {dataHome}; your settings are kept");
        return 0;
    }

    private static void WriteAtomically(string path, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            File.WriteAllBytes(temp, content);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
