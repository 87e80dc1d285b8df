/*
 * Tests the analytics log that appends one JSON object per line to a file and reads it back. A
 * manually advanced clock supplies the times, so they can be compared exactly. Writers are
 * disposed before the file is inspected, then the content is checked as raw lines or through Read
 * and Parse. The cases cover allocation while logging, escaping, files cut short, foreign lines
 * and a path that cannot be opened.
 */
using System.Text;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Tests.Services;

namespace Cubefall.Platform.Tests.Services;

public sealed class JsonLinesAnalyticsTests
{
    /// <summary>
    /// The 250 ms part shows that milliseconds survive the trip through the file.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 30, 15, 250, DateTimeKind.Local);

    [Fact]
    public void AnEventAllocatesNothingOnceTheLineBufferHasGrownAndEveryLineIsKept()
    {
        using var dir = new TempDirectory();
        var clock = new ManualDateTimeSource(Noon);
        using (var analytics = JsonLinesAnalytics.InDirectory(dir.Path, clock))
        {
            // One event with a label and one without run first, so the line buffer reaches its
            // size before the measurement starts.
            analytics.Event("level", "1");
            analytics.Event("SelfADShow");
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++)
            {
                // The clock step lies inside the measured span, so it too must allocate nothing.
                clock.Advance(TimeSpan.FromMilliseconds(1));
                analytics.Event("level", "1");
                analytics.Event("SelfADShow");
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var events = JsonLinesAnalytics.Read(dir.File("analytics.jsonl"));
        // Two warm-up events plus 50 rounds of two make 102. The clock moved 1 ms per round, so
        // the last event is 50 ms after the start.
        Assert.Equal(102, events.Count);
        Assert.Equal(new DateTimeOffset(Noon).AddMilliseconds(50), events[^1].Time);
        Assert.Equal("1", events[^2].Label);
        Assert.Null(events[^1].Label);
    }

    [Fact]
    public void EachEventIsOneJsonLineWithItsTimeEventAndLabel()
    {
        using var dir = new TempDirectory();
        var clock = new ManualDateTimeSource(Noon);
        using (var analytics = JsonLinesAnalytics.InDirectory(dir.Path, clock))
        {
            // Start writes no line: the file below holds just the three events.
            analytics.Start("key", "Android");
            analytics.Event("level", "12");
            clock.Advance(TimeSpan.FromSeconds(2));
            analytics.Event("SelfADShow");
            analytics.Event("odd", "quote \" break \n 关卡");
        }

        var path = dir.File("analytics.jsonl");
        var lines = File.ReadAllText(path).Split('\n');
        // Three lines that each end in a break split into four pieces, the last one empty. The
        // break inside the third label must therefore be escaped, or there would be more pieces.
        Assert.Equal(4, lines.Length);
        Assert.Equal("", lines[3]);
        Assert.StartsWith("{\"time\":\"2026-03-04T12:30:15.250+", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\",\"event\":\"level\",\"label\":\"12\"}", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\"event\":\"SelfADShow\",\"label\":null}", lines[1], StringComparison.Ordinal);

        var events = JsonLinesAnalytics.Read(path);
        Assert.Equal(["level", "SelfADShow", "odd"], events.Select(e => e.Name));
        Assert.Equal(["12", null, "quote \" break \n 关卡"], events.Select(e => e.Label));
        Assert.Contains("关卡", lines[2], StringComparison.Ordinal);
        Assert.Equal(new DateTimeOffset(Noon).AddSeconds(2), events[1].Time);
    }

    [Fact]
    public void AFileCutAnywhereReadsAsItsWholeLinesAndTheNextRunStartsOnAFreshLine()
    {
        using var dir = new TempDirectory();
        var path = dir.File("analytics.jsonl");
        using (var first = new JsonLinesAnalytics(path, new ManualDateTimeSource(Noon)))
        {
            first.Event("level", "1");
            first.Event("level", "2");
            first.Event("TG_Level", "3");
        }
        var whole = File.ReadAllBytes(path);
        // Offsets just past each line break; a cut at or beyond such an offset keeps that line
        // whole.
        var ends = new List<int>();
        for (var i = 0; i < whole.Length; i++)
        {
            if (whole[i] == '\n')
            {
                ends.Add(i + 1);
            }
        }

        // A write stopped at any byte, as by a kill or a full disk.
        for (var cut = 0; cut <= whole.Length; cut++)
        {
            var complete = ends.Count(e => e <= cut);
            var read = JsonLinesAnalytics.Parse(whole.AsSpan(0, cut));
            // Parse skips a last line that lacks its break, even when its JSON is already
            // complete.
            Assert.Equal(complete, read.Count);

            File.WriteAllBytes(path, whole[..cut]);
            using (var next = new JsonLinesAnalytics(path, new ManualDateTimeSource(Noon)))
            {
                next.Event("SelfADClick");
            }
            var after = JsonLinesAnalytics.Read(path);
            // Cut just before its line break, a line is whole but for it, and the break put before the new line completes it.
            var mended = ends.Contains(cut + 1) ? 1 : 0;
            // Suppose the first line with its break takes 60 bytes. A cut at 59 keeps 0 complete
            // lines, mends 1 and adds 1, so 2 are read. A cut at 30 leaves a fragment that is
            // passed over once the break ends it, so only the new event is read.
            Assert.True(complete + mended + 1 == after.Count, "cut " + cut + ": " + File.ReadAllText(path));
            Assert.Equal("SelfADClick", after[^1].Name);
        }
    }

    [Fact]
    public void LinesThatAreNotEventsArePassedOver()
    {
        // An event needs a JSON object with a string event name. An unreadable time does not
        // discard the first line; it reads as the default time. The last line shows that time and
        // label may be missing and that a carriage return before the break is tolerated.
        var text = "{\"time\":\"x\",\"event\":\"level\",\"label\":\"1\"}\n"
            + "not json\n"
            + "\n"
            + "{\"event\":3}\n"
            + "[\"level\"]\n"
            + "{\"event\":\"SelfADShow\"}\r\n";
        // The two added bytes are not valid UTF-8, so a damaged line must be skipped without
        // making Parse throw.
        var bytes = Encoding.UTF8.GetBytes(text).Concat(new byte[] { 0xFF, 0xFE, (byte)'\n' }).ToArray();

        var events = JsonLinesAnalytics.Parse(bytes);

        Assert.Equal(["level", "SelfADShow"], events.Select(e => e.Name));
        Assert.Equal(default, events[0].Time);
    }

    [Fact]
    public void AFileThatCannotBeWrittenLogsOnceAndDropsEventsWithoutThrowing()
    {
        using var dir = new TempDirectory();
        var sink = new MemoryLogSink();
        // A folder where the file should be.
        var path = dir.File("analytics.jsonl");
        // A directory at that path makes opening it as a file fail.
        Directory.CreateDirectory(path);
        using var analytics = new JsonLinesAnalytics(path, log: new Log(sink));

        analytics.Event("level", "1");
        analytics.Event("level", "2");

        // Two events were sent but one error is expected, so a lasting failure does not fill the
        // log.
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("analytics: cannot write", StringComparison.Ordinal));
        Assert.Empty(JsonLinesAnalytics.Read(dir.File("missing.jsonl")));
    }
}
