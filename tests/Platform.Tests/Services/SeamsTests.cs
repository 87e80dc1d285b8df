/*
 * Checks the small services through which the game reaches the desktop: opening links, the device
 * id, random numbers, the clock, haptics and platform identity. Link rules are run through the
 * policy, the start info and a recording opener, so the three must agree on the same input, and no
 * accepted address is ever given to the real opener. Device id tests write real files under a
 * temporary directory. The remaining tests pair a deterministic or recording version with its
 * expected output, reading log lines back from a memory sink.
 */
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;

namespace Cubefall.Platform.Tests.Services;

public sealed class SeamsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a device id
    /// file left by another.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("https://example.com/game?id=1&x=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("  https://example.com/  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative", false)]
    [InlineData("http://", false)]
    [InlineData("https:example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("-rf /", false)]
    public void OnlyAbsoluteHttpAndHttpsAreAccepted(string? url, bool accepted)
    {
        // One table drives three entry points: the policy's verdict, whether a start info is built
        // (null means refused), and the recorder's result. A rule changed in only one of them
        // fails here.
        Assert.Equal(accepted, UrlPolicy.TryAccept(url, out _));
        Assert.Equal(accepted, SystemUrlOpener.CreateStartInfo(url) is not null);

        var recorder = new RecordingUrlOpener();
        Assert.Equal(accepted, recorder.Open(url!));
        // An address lands in exactly one of the two lists, so a refusal is recorded as well as
        // returned.
        Assert.Equal(accepted ? 1 : 0, recorder.Opened.Count);
        Assert.Equal(accepted ? 0 : 1, recorder.Refused.Count);
    }

    [Fact]
    public void ARefusedAddressStartsNothingAndReturnsFalse()
    {
        var sink = new MemoryLogSink();

        // This is the real opener, so the address must be one that is refused; an accepted one
        // would launch a browser on the machine running the tests.
        Assert.False(new SystemUrlOpener(new Log(sink)).Open("file:///etc/passwd"));
        Assert.True(sink.Contains("refused"));
    }

    [Fact]
    public void TheAddressGoesAsOneEscapedArgumentWithoutAShell()
    {
        var start = SystemUrlOpener.CreateStartInfo("https://example.com/a b;rm -rf ~|\"q\"");

        Assert.NotNull(start);
        Assert.False(start.UseShellExecute);
        // The space becomes %20, the bar %7C and the quote %22, while the semicolon and tilde
        // stay. Assert.Single also proves that the spaces did not split the address into several
        // arguments.
        Assert.Equal("https://example.com/a%20b;rm%20-rf%20~%7C%22q%22", Assert.Single(start.ArgumentList));
        Assert.Equal("", start.Arguments);
        // The launcher depends on the system running the test, so one run covers only one of the
        // three names.
        var expected = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, start.FileName);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKeptAcrossInstances()
    {
        var first = new DesktopDeviceInfo(_dir.Path).UniqueIdentifier;
        var second = new DesktopDeviceInfo(_dir.Path);

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second.UniqueIdentifier);
        // The trim lets the file end in a newline without failing the comparison.
        Assert.Equal(first, File.ReadAllText(_dir.File(DesktopDeviceInfo.FileName)).Trim());
        Assert.StartsWith("Desktop ", second.Model, StringComparison.Ordinal);
    }

    [Fact]
    public void AGarbledDeviceIdFileGetsAFreshId()
    {
        File.WriteAllText(_dir.File(DesktopDeviceInfo.FileName), "garbage");

        var id = new DesktopDeviceInfo(_dir.Path).UniqueIdentifier;

        Assert.True(Guid.TryParse(id, out _));
        // A second instance must read the same id, which shows that the fresh one replaced the
        // garbage on disk.
        Assert.Equal(id, new DesktopDeviceInfo(_dir.Path).UniqueIdentifier);
    }

    [Fact]
    public void AnUnwritableDataDirectoryStillGivesAnIdForThisRun()
    {
        // A plain file stands where the data directory should be, so nothing can be created
        // beneath it and storing the id fails.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var sink = new MemoryLogSink();
        var info = new DesktopDeviceInfo(blocked, new Log(sink));

        Assert.Equal(info.UniqueIdentifier, info.UniqueIdentifier);
        Assert.True(Guid.TryParse(info.UniqueIdentifier, out _));
        // The id was read three times above, yet the failure is logged once.
        Assert.Single(sink.Errors);
    }

    [Fact]
    public void SeededRandomReplaysAndStaysInRange()
    {
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        for (var i = 0; i < 100; i++)
        {
            var value = a.Range(-2, 3);
            Assert.Equal(value, b.Range(-2, 3));
            // The upper bound is exclusive: Range(-2, 3) gives -2 to 2.
            Assert.InRange(value, -2, 2);
        }

        // An empty or reversed range yields its lower argument instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.Equal(5, a.Range(5, 1));
    }

    [Fact]
    public void ManualDateTimeMovesOnlyWhenTold()
    {
        var clock = new ManualDateTimeSource(new DateTime(2024, 1, 31, 23, 59, 0));

        clock.Advance(TimeSpan.FromMinutes(2));

        // 23:59 on 31 January plus two minutes crosses both midnight and the month's end.
        Assert.Equal(new DateTime(2024, 2, 1, 0, 1, 0), clock.Now);
        clock.Now = new DateTime(2030, 1, 1);
        Assert.Equal(new DateTime(2030, 1, 1), clock.Now);
        Assert.InRange(new SystemDateTimeSource().Now, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
    }

    [Fact]
    public void HapticsRecordOrLogEachPulse()
    {
        var recording = new RecordingHaptics();
        var sink = new MemoryLogSink();
        var logged = new LogHaptics(new Log(sink));

        foreach (var kind in new[] { HapticKind.LightImpact, HapticKind.Success, HapticKind.Failure })
        {
            recording.Pulse(kind);
            logged.Pulse(kind);
        }

        Assert.Equal([HapticKind.LightImpact, HapticKind.Success, HapticKind.Failure], recording.Pulses);
        Assert.Equal(["haptics: LightImpact", "haptics: Success", "haptics: Failure"], sink.Debugs);
    }

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Android)]
    public void IdentitiesAndFakeDevicesSayWhatTheyWereGiven(PlatformKind kind)
    {
        Assert.Equal(kind, new FixedPlatformIdentity(kind).Kind);
        Assert.Equal(PlatformKind.Desktop, new FixedPlatformIdentity().Kind);
        var device = new FakeDeviceInfo { Model = "Pixel", UniqueIdentifier = "id-1" };
        Assert.Equal(("Pixel", "id-1"), (device.Model, device.UniqueIdentifier));
    }
}
