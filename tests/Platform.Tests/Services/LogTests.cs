using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Tests.Services;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void EverySinkGetsEveryLineAndAThrowingSinkIsSkipped()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var log = new Log(first, new ThrowingSink());
        log.AddSink(second);

        log.Debug("d");
        log.Info("i");
        log.Error("e");

        Assert.Equal([new LogEntry(LogLevel.Debug, "d"), new LogEntry(LogLevel.Info, "i"), new LogEntry(LogLevel.Error, "e")], first.Entries);
        Assert.Equal(first.Entries, second.Entries);
        Assert.Equal(["e"], first.Errors);
        Assert.Equal(["i"], first.Infos);
        Assert.Equal(["d"], first.Debugs);
        Assert.True(first.Contains("e"));
        Assert.False(first.Contains("x"));
    }

    [Theory]
    [InlineData(false, "[info] i\n", "[error] e\n")]
    [InlineData(true, "[debug] d\n[info] i\n", "[error] e\n")]
    public void ConsoleSendsErrorsToStderrAndDebugOnlyWhenEnabled(bool debug, string expectedOut, string expectedError)
    {
        using var output = new StringWriter { NewLine = "\n" };
        using var error = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(debug, output, error));

        log.Debug("d");
        log.Info("i");
        log.Error("e");

        Assert.Equal(expectedOut, output.ToString());
        Assert.Equal(expectedError, error.ToString());
    }

    [Fact]
    public void FileSinkAppendsTimestampedLinesFlushedAtOnce()
    {
        var moment = new DateTime(2024, 5, 6, 7, 8, 9, 10);
        using (var earlier = FileLogSink.InDirectory(_dir.Path, () => moment))
        {
            earlier.Write(LogLevel.Info, "first run");
        }

        using var sink = FileLogSink.InDirectory(_dir.Path, () => moment);
        sink.Write(LogLevel.Error, "second run");
        sink.Write(LogLevel.Debug, "detail");

        // Read while the sink is still open: each line must already be on disk.
        using var reader = new StreamReader(new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            ["2024-05-06 07:08:09.010 INFO first run", "2024-05-06 07:08:09.010 ERROR second run", "2024-05-06 07:08:09.010 DEBUG detail"],
            lines);
        Assert.EndsWith("cubefall.log", sink.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void FileSinkThatCannotOpenDropsLinesWithoutThrowing()
    {
        using var sink = new FileLogSink(Path.Combine(_dir.Path, "no", "such", "dir", "x.log"));

        sink.Write(LogLevel.Error, "lost");

        Assert.False(sink.IsOpen);
    }

    [Fact]
    public void FileSinkAfterDisposeDropsLines()
    {
        var sink = FileLogSink.InDirectory(_dir.Path);
        sink.Dispose();

        sink.Write(LogLevel.Info, "late");

        Assert.False(sink.IsOpen);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }
}
