/*
 * Checks on Linux that the cache folder follows an absolute XDG_CACHE_HOME and otherwise falls
 * back to the user's home, with pictures in a subfolder.
 */
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

[Collection(nameof(NothingShared))]
public class CacheFolderTests
{
    [Theory]
    [InlineData("/var/cache/someone", "/var/cache/someone/ludo")]
    [InlineData(null, "~/.cache/ludo")]
    [InlineData("", "~/.cache/ludo")]
    [InlineData("relative/cache", "~/.cache/ludo")]
    public void OnLinuxTheFolderFollowsTheXdgCacheHomeWhenItIsAnAbsolutePath(string? xdgCacheHome, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The lookup is passed in, so the process's real environment stays unchanged.
        var folder = CacheFolder.Default(name => name == "XDG_CACHE_HOME" ? xdgCacheHome : null);

        // The ~ is only the table's shorthand for the real home folder.
        Assert.Equal(expected.Replace("~", home, StringComparison.Ordinal), folder);
        Assert.Equal(Path.Combine(folder, "pictures"), CacheFolder.Pictures(folder));
    }
}
