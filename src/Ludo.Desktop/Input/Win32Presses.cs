using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Input;

/// <summary>
/// Counts left-button presses on Windows from the window's own messages: the window procedure is
/// wrapped by one that counts each button-down message and hands every message on unchanged.
/// Things to know: there is one game window, so the count is kept in static fields that the
/// wrapping procedure (a plain native callback) can reach; <see cref="Dispose"/> puts the window
/// library's procedure back before the window closes.
/// </summary>
internal sealed unsafe partial class Win32Presses : IButtonPresses
{
    private const int WindowProcedureIndex = -4;
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonDoubleClick = 0x0203;
    private const int MaxWaiting = 3;

    private static nint previous;
    private static int waiting;
    private readonly nint window;

    private Win32Presses(nint window) => this.window = window;

    public string Name => "the window's own button messages";

    public static Win32Presses? TryOpen(Log log)
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        var window = (nint)Raylib.GetWindowHandle();
        delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint> procedure = &Procedure;
        try
        {
            previous = window == 0 ? 0 : SetWindowLongPtrW(window, WindowProcedureIndex, (nint)procedure);
        }
        catch (EntryPointNotFoundException)
        {
            // 32-bit Windows has no SetWindowLongPtrW.
            previous = 0;
        }

        if (previous == 0)
        {
            log.Info("could not watch the window's button messages: clicks come from the window library's state");
            return null;
        }

        return new Win32Presses(window);
    }

    public bool TakePress()
    {
        if (waiting == 0)
        {
            return false;
        }

        waiting--;
        return true;
    }

    public void Dispose()
    {
        if (previous != 0)
        {
            SetWindowLongPtrW(window, WindowProcedureIndex, previous);
            previous = 0;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if ((message == LeftButtonDown || message == LeftButtonDoubleClick) && waiting < MaxWaiting)
        {
            waiting++;
        }

        return CallWindowProcW(previous, window, message, wParam, lParam);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previousProcedure, nint window, uint message, nuint wParam, nint lParam);
}
