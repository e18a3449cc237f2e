using System.Runtime.InteropServices;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Ludo.exe is built as a windowed program, so Windows opens no console window beside the game.
/// Started from a console (for --version, --help or simulate), it writes to that console instead.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    /// <summary>Joins the console of the program that started the game, if there is one; call before anything is written.</summary>
    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has somewhere to go.
        if (OperatingSystem.IsWindows() && GetStdHandle(StandardOutput) == 0)
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
