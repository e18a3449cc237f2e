using LiteNetLib.Utils;

namespace Ludo.Platform.Networking;

/// <summary>A message writer from <see cref="WriterPool"/>; disposing it hands it back.</summary>
public sealed class PooledWriter : NetDataWriter, IDisposable
{
    internal PooledWriter()
    {
    }

    internal bool InPool { get; set; }

    public void Dispose() => WriterPool.Return(this);
}
