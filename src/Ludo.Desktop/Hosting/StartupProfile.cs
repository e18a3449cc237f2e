using System.Runtime;
using System.Runtime.CompilerServices;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The runtime's multi-core JIT for the window's start: a start records which methods it compiled
/// in a profile in the game's cache folder, and the next start compiles those ahead on other cores
/// while the main thread goes on, so the scene's start hooks and the first frame find their code
/// ready. The runtime checks the profile against the assemblies it names and ignores what no longer
/// matches, so a new build only records afresh; a folder that cannot be written only costs the
/// profile (the picture cache says so in the log). A build compiled to native code has no JIT,
/// so it keeps no profile.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string cacheFolder)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
