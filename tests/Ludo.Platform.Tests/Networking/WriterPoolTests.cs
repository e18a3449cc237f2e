/*
 * Checks that the pool empties a returned writer and copes with a double return.
 */
using Ludo.Platform.Networking;

namespace Ludo.Platform.Tests.Networking;

public sealed class WriterPoolTests
{
    [Fact]
    public void AReturnedWriterComesBackEmptyAndIsKeptOnlyOnce()
    {
        var writer = WriterPool.Get();
        writer.Put(12345);
        WriterPool.Return(writer);
        // Were this second return kept too, both Gets below would hand out one writer.
        WriterPool.Return(writer);

        var again = WriterPool.Get();
        var other = WriterPool.Get();

        Assert.Equal(0, again.Length);
        Assert.NotSame(again, other);
        WriterPool.Return(again);
        WriterPool.Return(other);
    }
}
