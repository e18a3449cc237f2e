using System.Runtime.InteropServices;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// On an X11 desktop the window library opens an input method as the window opens, and the system's
/// X library then reads the locale's compose table: for a UTF-8 locale a file of about half a
/// megabyte, parsed anew at every start (about 20 ms of the window's opening). The X library can
/// keep what it parsed in a cache folder of the user's and map it at the next start, but only when
/// that folder exists, and most desktops have none. This points it at a folder in the game's cache
/// folder (private to the user, as the X library requires), unless the player named one already;
/// the X library itself decides whether a kept table still serves (newer than the compose file,
/// written within the day, the same file and encoding) and writes it again when not, so typing
/// with the compose key works exactly as before.
/// </summary>
internal static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>The folder inside the game's cache folder.</summary>
    public static string FolderIn(string cacheFolder) => Path.Combine(cacheFolder, "compose");

    /// <summary>
    /// Sets the X library's cache folder for this process; answers the folder, or null where there is
    /// nothing to do (not Linux, the player's own choice, a folder that cannot be made). Called
    /// before any other thread of the game starts: the C library's environment is not safe to
    /// change while another thread reads it.
    /// </summary>
    public static string? Use(string cacheFolder, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment(Variable)))
        {
            return null;
        }

        var folder = FolderIn(cacheFolder);
        try
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }

        // The runtime keeps its own copy of the environment; the X library reads the C library's.
        try
        {
            return SetNative(Variable, folder, overwrite: 1) == 0 ? folder : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The C library's value of <paramref name="name"/>, as a native library reading it sees it.</summary>
    public static string? NativeValue(string name) => Marshal.PtrToStringUTF8(GetNative(name));

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetNative(string name);
}
