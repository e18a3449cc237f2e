using Ludo.Game.Assets.Art;

namespace Ludo.Desktop.Install;

/// <summary>What the install, uninstall and export-icon commands do, for the running executable and the real user.</summary>
internal static class DesktopInstaller
{
    // The pictures iconutil expects in an icon set: each size at one and at two pixels a point.
    private static readonly (string Name, int Size)[] AppleIconSet =
    [
        .. new[] { 16, 32, 128, 256, 512 }.SelectMany(points => new[] { ($"icon_{points}x{points}.png", points), ($"icon_{points}x{points}@2x.png", points * 2) }),
    ];

    public static int Install(TextWriter output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("install: the menu entry is for Linux; on Windows start Ludo.exe (or pin it), on macOS move the app bundle to Applications");
            return 2;
        }

        var executable = Environment.ProcessPath;
        if (executable is null || Path.GetFileNameWithoutExtension(executable) == "dotnet")
        {
            // Through "dotnet Ludo.dll" the menu would start the SDK's host, not the game.
            output.WriteLine("install: run install from the game's own executable (a folder made by build/publish.sh), not through dotnet");
            return 1;
        }

        return new UserInstall(UserInstall.DataHome(Environment.GetEnvironmentVariable), output).Install(executable);
    }

    public static int Uninstall(TextWriter output)
    {
        if (!OperatingSystem.IsLinux())
        {
            output.WriteLine("uninstall: there is a menu entry to remove on Linux only");
            return 2;
        }

        return new UserInstall(UserInstall.DataHome(Environment.GetEnvironmentVariable), output).Uninstall();
    }

    /// <summary>
    /// Writes the icon for a build to carry: a Windows .ico file (built into Ludo.exe by the publish
    /// script), or a macOS ".iconset" folder, which iconutil turns into the app bundle's .icns.
    /// </summary>
    public static int ExportIcon(string path, TextWriter output)
    {
        try
        {
            if (path.TrimEnd('/', '\\').EndsWith(".iconset", StringComparison.OrdinalIgnoreCase))
            {
                Directory.CreateDirectory(path);
                foreach (var (name, size) in AppleIconSet)
                {
                    File.WriteAllBytes(Path.Combine(path, name), GameIcon.Png(size));
                }

                output.WriteLine($"wrote the icon at {AppleIconSet.Length} sizes to {path}");
                return 0;
            }

            File.WriteAllBytes(path, GameIcon.Ico());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"export-icon: could not write {path}: {ex.Message}");
            return 1;
        }

        output.WriteLine($"wrote the icon at {GameIcon.Sizes.Count} sizes to {path}");
        return 0;
    }
}
