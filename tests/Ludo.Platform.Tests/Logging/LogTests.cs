/*
 * Checks how log calls become sink lines: when interpolated text is built, how line breaks and
 * control characters are cleaned, and what a failing sink does to the others. The tests attach a
 * memory sink to a fresh log and compare the lines it collected.
 */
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
        // With no sink attached the interpolated value must not even be formatted, so the probe's
        // counter stays 0 until a sink is added.
        log.Info($"trace {probe}");
        Assert.Equal(0, probe.Formatted);

        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Info($"trace {probe}");
        Assert.Equal(1, probe.Formatted);
        Assert.Equal(["trace value"], sink.Lines);
    }

    /// <summary>
    /// Logs from inside its own formatting, so a second line is built while the outer one is half
    /// done. A text buffer shared by both would mix them.
    /// </summary>
    private sealed class LogsWhenShown(Log log)
    {
        public override string ToString()
        {
            log.Info($"shown {7:D3}");
            return "outer";
        }
    }

    [Fact]
    public void InterpolatedLinesKeepTheirOwnTextWhenFormattingOneLogsAnother()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // The inner line is finished first and so comes first. In the outer one 255 as X4 gives
        // 00FF, and null gives nothing, which leaves two spaces before "text".
        log.Info($"before {new LogsWhenShown(log)} after {255:X4} {null} {"text"}");
        log.Error($"next {42}");
        Assert.Equal(["shown 007", "before outer after 00FF  text", "next 42"], sink.Lines);
    }

    [Fact]
    public void EveryCallIsOneLineAtItsLevel()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Error("first\nsecond\r\nthird");
        // Both \n and \r\n turn into a single space, so one call cannot pass for several log
        // lines.
        Assert.Equal([(LogLevel.Error, "first second third")], sink.Entries);
    }

    [Theory]
    [InlineData("name\0with nul", "namewith nul")]
    [InlineData("colour \u001b[31mred\u001b[0m", "colour [31mred[0m")]
    [InlineData("bell\a and\tTab", "bell and Tab")]
    [InlineData("c1 \u0085control", "c1 control")]
    [InlineData("Zoë ł 🎲", "Zoë ł 🎲")]
    public void ControlCharactersNeverReachALine(string message, string expected)
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Info(message);
        Assert.Equal([expected], sink.Lines);
    }

    [Fact]
    public void AFileSinkOnAFullDiskReportsOnceAndTheGameGoesOn()
    {
        if (!File.Exists("/dev/full"))
        {
            return; // only Linux has a device that is always full
        }

        var reports = new List<string>();
        var sink = TextWriterLogSink.File("/dev/full", reports.Add);
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        log.AddSink(memory);

        // Three failed writes must give one report, while the memory sink behind the broken one
        // still receives all three lines.
        for (var i = 0; i < 3; i++)
        {
            log.Error($"line {i}");
        }

        Assert.True(sink.Broken);
        var report = Assert.Single(reports);
        Assert.Contains("/dev/full", report, StringComparison.Ordinal);
        Assert.Equal(["line 0", "line 1", "line 2"], memory.Lines);
    }
}
