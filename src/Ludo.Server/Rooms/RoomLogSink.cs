using Ludo.Platform.Logging;
using Microsoft.Extensions.Logging;
using LogLevel = Ludo.Platform.Logging.LogLevel;

namespace Ludo.Server.Rooms;

/// <summary>Passes the lines of a room's relay to the node's log, each under the room's name.</summary>
internal sealed partial class RoomLogSink(ILogger logger, string room) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error)
        {
            Warning(room, line);
        }
        else
        {
            Info(room, line);
        }
    }

    [LoggerMessage(Level = Microsoft.Extensions.Logging.LogLevel.Information, Message = "{Room}: {Line}")]
    private partial void Info(string room, string line);

    [LoggerMessage(Level = Microsoft.Extensions.Logging.LogLevel.Warning, Message = "{Room}: {Line}")]
    private partial void Warning(string room, string line);
}
