using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests.Hosting;

// Not beside the window tests: the C library's environment is the process's own, and an opening window reads it.
public class ComposeCacheTests
{
    [Fact]
    public void TheXLibraryIsPointedAtAPrivateFolderInTheGameCacheWhereThePlayerNamedNone()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var cache = new TempFolder();
        var folder = ComposeCache.Use(cache.Path, _ => null);

        Assert.Equal(ComposeCache.FolderIn(cache.Path), folder);
        Assert.Equal(folder, ComposeCache.NativeValue(ComposeCache.Variable));
        // The X library ignores a cache folder that anyone but its owner may write.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder!));
    }

    [Fact]
    public void APlayersOwnCacheFolderIsKeptAndNothingIsMade()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var cache = new TempFolder();
        var before = ComposeCache.NativeValue(ComposeCache.Variable);

        Assert.Null(ComposeCache.Use(cache.Path, name => name == ComposeCache.Variable ? "/home/someone/.compose-cache" : null));
        Assert.Equal(before, ComposeCache.NativeValue(ComposeCache.Variable));
        Assert.False(Directory.Exists(ComposeCache.FolderIn(cache.Path)));
    }

    [Fact]
    public void ACacheFolderThatCannotBeMadeLeavesTheXLibraryAsItWas()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var cache = new TempFolder();
        // A file where the game's cache folder should be: nothing can be made inside it.
        File.WriteAllText(cache.File("ludo"), "not a folder");
        var before = ComposeCache.NativeValue(ComposeCache.Variable);

        Assert.Null(ComposeCache.Use(cache.File("ludo"), _ => null));
        Assert.Equal(before, ComposeCache.NativeValue(ComposeCache.Variable));
    }
}
