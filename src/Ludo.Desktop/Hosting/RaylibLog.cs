using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ludo.Platform.Logging;
using Raylib_cs;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Raylib's own warnings and errors (the window library's, the GL driver's) go to the game's log
/// instead of the terminal, so a log says why a window would not open. Raylib takes one callback
/// for the whole process; the log of the window opened last receives its lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? target;

    public static void SendTo(Log log)
    {
        target = log;
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Nothing may be thrown back into the native caller.
        try
        {
            if (target is { } log)
            {
                var message = Logging.GetLogMessage((nint)text, (nint)args);
                if (level >= (int)TraceLogLevel.Error)
                {
                    log.Error($"raylib: {message}");
                }
                else
                {
                    log.Info($"raylib: {message}");
                }
            }
        }
        catch (Exception)
        {
            // A line that cannot be formatted is only lost.
        }
    }
}
