using Ludo.Platform.Logging;

namespace Ludo.Platform.Tests.Logging;

public class LogTests
{
    private sealed class Counting
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "value";
        }
    }

    [Fact]
    public void InterpolatedLinesAreNotBuiltWithoutASink()
    {
        var log = new Log();
        var probe = new Counting();
        log.Info($"trace {probe}");
        Assert.Equal(0, probe.Formatted);

        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Info($"trace {probe}");
        Assert.Equal(1, probe.Formatted);
        Assert.Equal(["trace value"], sink.Lines);
    }

    [Fact]
    public void EveryCallIsOneLineAtItsLevel()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Error("first\nsecond\r\nthird");
        Assert.Equal([(LogLevel.Error, "first second third")], sink.Entries);
    }
}
