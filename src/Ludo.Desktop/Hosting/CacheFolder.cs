using Ludo.Desktop.CommandLine;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The game's folder in the user's cache, for what it can make again but would rather not (the
/// painted pictures): <c>$XDG_CACHE_HOME/ludo</c> or <c>~/.cache/ludo</c> on Linux,
/// <c>~/Library/Caches/ludo</c> on macOS, the local application data folder's <c>ludo\cache</c> on
/// Windows. Removing it loses nothing; the next start fills it again.
/// </summary>
public static class CacheFolder
{
    public static string Default(Func<string, string?> environment)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Caches", "ludo");
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "ludo", "cache");
        }

        // A relative XDG folder is to be ignored, as the XDG rules say.
        var xdg = environment("XDG_CACHE_HOME");
        return Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".cache"), "ludo");
    }

    /// <summary>The cache folder <paramref name="options"/> name, else the user's.</summary>
    public static string Of(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.CacheFolder ?? Default(Environment.GetEnvironmentVariable);
    }

    /// <summary>Where the painted pictures go inside the game's cache folder.</summary>
    public static string Pictures(string cacheFolder) => Path.Combine(cacheFolder, "pictures");
}
