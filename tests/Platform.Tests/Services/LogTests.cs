/*
 * Tests the log, which hands each line to its sinks, and the console, file and memory sinks behind
 * it. Sinks have a lowest level they accept, and the log counts a level as enabled when at least
 * one sink takes it. The file sink writes through a writer of its own, so tests call Flush or
 * Dispose before reading its file. Other cases cover failing sinks, lines produced faster than
 * they are written, and logging without allocation.
 */
using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Tests.Services;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes the class per test case, so log files from one test are not seen
    /// by another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void EverySinkGetsEveryLineAndAThrowingSinkIsSkipped()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        // The throwing sink sits between the two memory sinks, so the second one receives its
        // lines only if the exception is contained for that sink alone.
        var log = new Log(first, new ThrowingSink());
        log.AddSink(second);

        log.Debug("d");
        log.Info("i");
        log.Error("e");

        // Exactly three entries also means that the sink's failure is not itself logged.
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
        // A fixed line break replaces the platform's own, so the expected text matches on Windows
        // too.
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
    public void FileSinkAppendsTimestampedLinesFromItsWriterAndFlushWaitsForThem()
    {
        // A fixed clock makes the whole line predictable; the final 10 is milliseconds and prints
        // as .010.
        var moment = new DateTime(2024, 5, 6, 7, 8, 9, 10);
        // The earlier sink is closed before the next one opens the same file, so its line survives
        // only if opening appends instead of truncating.
        using (var earlier = FileLogSink.InDirectory(_dir.Path, () => moment))
        {
            earlier.Write(LogLevel.Info, "first run");
        }

        using var sink = FileLogSink.InDirectory(_dir.Path, () => moment);
        sink.Write(LogLevel.Error, "second run");
        sink.Write(LogLevel.Debug, "detail");

        // Read while the sink is still open: once Flush returns, each line is on disk.
        sink.Flush();
        // The sink still has the file open for writing, so the reader must allow shared write
        // access or the open would fail on Windows.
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
        // The parent directories do not exist, so the open fails; the sink then reports itself as
        // not open and ignores the write.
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

    [Fact]
    public void FileSinkKeepsEveryLineInOrderWhenTheGameOutrunsItsWriter()
    {
        var path = Path.Combine(_dir.Path, "burst.log");
        // A capacity of 4 is far below the 500 lines, so the sink may not drop any when it is
        // full. Leaving the block must also put the remaining ones on disk, as the file is read
        // right after it.
        using (var sink = new FileLogSink(path, capacity: 4))
        {
            for (var i = 0; i < 500; i++)
            {
                sink.Write(LogLevel.Info, "line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(500, lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            Assert.EndsWith(" INFO line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[i], StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The log's threshold is the lowest among its sinks: Info with Debug enables debug lines,
    /// though the Info sink still keeps them out of its own entries. With no sinks, nothing is
    /// enabled, not even errors.
    /// </summary>
    [Theory]
    // sink levels, whether a debug line is enabled, whether an info line is
    [InlineData(new[] { LogLevel.Info, LogLevel.Error }, false, true)]
    [InlineData(new[] { LogLevel.Error }, false, false)]
    [InlineData(new[] { LogLevel.Info, LogLevel.Debug }, true, true)]
    [InlineData(new LogLevel[0], false, false)]
    public void ALevelIsEnabledWhenSomeSinkWritesItAndSinksGetOnlyTheirLevels(LogLevel[] levels, bool debug, bool info)
    {
        var sinks = levels.Select(l => new MemoryLogSink(level: l)).ToArray();
        var log = new Log(sinks);

        Assert.Equal(debug, log.IsEnabled(LogLevel.Debug));
        Assert.Equal(info, log.IsEnabled(LogLevel.Info));
        Assert.True(log.IsEnabled(LogLevel.Error) || levels.Length == 0);

        log.Debug("d");
        log.Info("i");
        log.Error("e");
        foreach (var sink in sinks)
        {
            Assert.All(sink.Entries, e => Assert.True(e.Level >= sink.Level));
            // Error is the highest level here, so this line must arrive whatever level the sink
            // has.
            Assert.Contains(sink.Entries, e => e.Message == "e");
        }
    }

    [Fact]
    public void MemorySinkKeepsItsLastLinesInARing()
    {
        var sink = new MemoryLogSink(capacity: 3);
        for (var i = 1; i <= 5; i++)
        {
            sink.Write(LogLevel.Info, "line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(["line 3", "line 4", "line 5"], sink.Infos);
        Assert.False(sink.Contains("line 2"));
        Assert.True(sink.Contains("line 3"));
        sink.Clear();
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void WritingLinesAllocatesNothingOnTheWritingThread()
    {
        var memory = new MemoryLogSink(capacity: 8);
        using var file = FileLogSink.InDirectory(_dir.Path, level: LogLevel.Info);
        var log = new Log(memory, file);
        // Past the ring's first lap and the writer's first line.
        for (var i = 0; i < 20; i++)
        {
            log.Info("warm");
        }
        // Waits for the warm-up lines to be written, so that first-use costs fall before the
        // measurement.
        file.Flush();

        // The counter covers only the calling thread, so allocations on the file sink's writer are
        // left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            log.Info("steady");
            // The memory sink accepts debug lines, so this call does real work even though the
            // file sink filters it.
            log.Debug("not written by the file sink");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        file.Flush();
        // 20 warm-up lines plus 200 info lines; the 200 debug lines are below the file sink's
        // level.
        Assert.Equal(220, File.ReadAllLines(file.Path).Length);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException("broken sink");
    }
}
