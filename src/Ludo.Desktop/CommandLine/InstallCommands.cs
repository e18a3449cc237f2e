using System.CommandLine;
using Ludo.Desktop.Install;

namespace Ludo.Desktop.CommandLine;

/// <summary>The commands that put the game in the desktop's menu and take it out, and the publish script's icon export.</summary>
internal static class InstallCommands
{
    public static IEnumerable<Command> Create()
    {
        var install = new Command("install", "Add the game to your desktop's menu (Linux; for you alone, no administrator needed).");
        install.SetAction(result => DesktopInstaller.Install(result.InvocationConfiguration.Output));
        yield return install;

        var uninstall = new Command("uninstall", "Remove the game from your desktop's menu; your settings are kept.");
        uninstall.SetAction(result => DesktopInstaller.Uninstall(result.InvocationConfiguration.Output));
        yield return uninstall;

        // For build/publish.sh and the macOS bundle: the icon as the build tools take it, painted by the game.
        var file = new Argument<string>("FILE") { Description = "The .ico file or the .iconset folder to write." };
        file.Validators.Add(r =>
        {
            var value = r.GetValueOrDefault<string>();
            var name = value?.TrimEnd('/', '\\') ?? string.Empty;
            if (!name.EndsWith(".ico", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".iconset", StringComparison.OrdinalIgnoreCase))
            {
                r.AddError($"export-icon needs a file name ending in .ico or a folder ending in .iconset, not '{value}'.");
            }
        });
        var export = new Command("export-icon", "Write the game's icon as a Windows .ico file or a macOS .iconset folder.") { Hidden = true };
        export.Arguments.Add(file);
        export.SetAction(result => DesktopInstaller.ExportIcon(result.GetValue(file)!, result.InvocationConfiguration.Output));
        yield return export;
    }
}
