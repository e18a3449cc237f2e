using System.Runtime.InteropServices;

namespace Ludo.Platform.Storage;

/// <summary>
/// Tells a regular file from a pipe, a device or a folder before it is opened: opening a FIFO
/// blocks until something writes to it, and a device such as /dev/zero never ends.
/// </summary>
internal static partial class FileKind
{
    public enum Kind
    {
        Missing,
        Regular,
        Other,
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>What is at <paramref name="path"/>, following links. Where the type cannot be asked, a file counts as regular.</summary>
    public static Kind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                // The runtime's own native layer on Unix: its status record starts with the flags
                // and the mode, the same on every Unix it runs on, unlike libc's struct stat.
                var status = new byte[512];
                if (NativeStat(path, status) == 0)
                {
                    return (BitConverter.ToInt32(status, 4) & TypeMask) == RegularType ? Kind.Regular : Kind.Other;
                }

                // Not there, or not reachable: the managed API says which, and opening it tells why.
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to what the managed API can tell.
            }
        }

        return File.Exists(path) ? Kind.Regular : Directory.Exists(path) ? Kind.Other : Kind.Missing;
    }

    // Marshalled by generated code, which is compiled ahead with the rest: no stub to compile at the first call.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStat(string path, [Out] byte[] status);
}
