/*
 * Puts awkward files and directories on disk, opens a real FileSettingsStore over them, and checks
 * both what the store reports and what is left on disk. Open builds a new store over the same
 * directory, so calling it again after a save shows what a restart would read. Saving happens in
 * the background, so tests call Flush after Save before they look at files. The last test covers
 * the lock that keeps two copies out of one data directory.
 */
using System.Text;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Platform.Tests.Services;

/// <summary>
/// Settings files the player did not expect the game to meet: values of the wrong type, paths that are no file,
/// a file too big to be settings, saves that come faster than the disk, and a second copy of the game.
/// </summary>
public sealed class SettingsFileFaultTests : IDisposable
{
    /// <summary>
    /// The store gets this fixed moment as its clock, which makes the name of a kept copy
    /// predictable: 2024-05-06 07:08:09 becomes the suffix 20240506-070809 in Aside.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 5, 6, 7, 8, 9);

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(FileSettingsStore.FileName);

    private string Aside => SettingsPath + ".corrupt-20240506-070809";

    private FileSettingsStore Open() => new(_dir.Path, new Log(_sink), () => Moment);

    [Theory]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("1.5")]
    [InlineData("3000000000")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1}")]
    public void AValueOfNoUsableTypeIsLeftOutAndTheFileKeptAsideBeforeTheFirstSave(string value)
    {
        // The value is spliced in as raw JSON, so the whole file still parses and only one entry
        // is unusable. 1.5 is no whole number, and 3000000000 is above the int limit of
        // 2147483647.
        var content = "{\"MaxLeve\": 7, \"GoldNumber\": " + value + ", \"cityName\": \"北京\"}";
        File.WriteAllText(SettingsPath, content);

        var store = Open();
        Assert.Equal(7, store.GetInt("MaxLeve"));
        Assert.Equal("北京", store.GetString("cityName"));
        Assert.False(store.HasKey("GoldNumber"));
        // Opening and reading must not touch the file; the copy is made only when a save is about
        // to replace it.
        Assert.Equal(content, File.ReadAllText(SettingsPath));

        store.SetInt("MaxLeve", 8);
        store.Save();
        store.Flush();

        // The copy holds the exact original text, including the entry the store left out, so the
        // player's value can still be recovered.
        Assert.Equal(content, File.ReadAllText(Aside));
        Assert.Equal(Aside, store.KeptCopyPath);
        Assert.Single(_sink.Errors, e => e.Contains(Aside, StringComparison.Ordinal));
        Assert.Equal(8, Open().GetInt("MaxLeve"));

        // Once kept, later saves make no more copies.
        store.Save();
        store.Flush();
        Assert.Single(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void ANumberStoredAsTextReadsAsItsNumberAndAnyOtherTextIsKeptBeforeItIsReplaced()
    {
        File.WriteAllText(SettingsPath, "{\"MaxLeve\": \"7\", \"GoldNumber\": \"lots\"}");
        var store = Open();
        Assert.Equal(7, store.GetInt("MaxLeve"));
        // "lots" is no number, so GetInt falls back to 0, but the text stays in the store until
        // something overwrites it.
        Assert.Equal(0, store.GetInt("GoldNumber"));

        // "7" becoming 8 loses nothing: no copy.
        store.SetInt("MaxLeve", 8);
        store.Save();
        store.Flush();
        Assert.False(File.Exists(Aside));

        // "lots" becoming 20 drops what the player wrote: a copy first, with one line.
        store.SetInt("GoldNumber", 20);
        store.Save();
        store.Flush();
        Assert.Contains("\"lots\"", File.ReadAllText(Aside), StringComparison.Ordinal);
        Assert.Single(_sink.Errors);
        var reopened = Open();
        Assert.Equal((8, 20), (reopened.GetInt("MaxLeve"), reopened.GetInt("GoldNumber")));
    }

    /// <summary>
    /// These labels select the setup in the switch below, and two are compared again in the
    /// assertions, so a changed wording must be changed there too.
    /// </summary>
    public static TheoryData<string> Blocked => new() { "settings is a directory", "settings is a FIFO", "the temporary file is a directory" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public async Task APathThatIsNoRegularFileNeverHangsTheStartAndRefusesToSaveSayingWhere(string what)
    {
        switch (what)
        {
            case "settings is a directory":
                Directory.CreateDirectory(SettingsPath);
                break;
            case "settings is a FIFO":
                // Opening a FIFO for reading normally blocks until a writer appears, which is the
                // hang that the timeout below would catch.
                Fifo.Make(SettingsPath);
                break;
            default:
                // Here the settings file itself is readable, so its 9 must load; only saving is
                // blocked, because a directory occupies the temporary file's path.
                File.WriteAllText(SettingsPath, "{\"MaxLeve\": 9}");
                Directory.CreateDirectory(SettingsPath + ".tmp");
                break;
        }

        // A hang shows as a TimeoutException.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.CanSave);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(_dir.Path, store.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(what.StartsWith("the temporary", StringComparison.Ordinal) ? 9 : 0, store.GetInt("MaxLeve"));

        store.SetInt("MaxLeve", 10);
        // Two saves are asked for so that the single error below proves the problem is not logged
        // again per save.
        store.Save();
        store.Save();
        store.Flush();
        // Told once in the log (the game tells the player), and nothing on disk was touched.
        Assert.Single(_sink.Errors);
        Assert.Equal(what == "settings is a directory", Directory.Exists(SettingsPath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
    }

    [Fact]
    public void AFileOverOneMebibyteIsTreatedAsCorrupt()
    {
        var big = new StringBuilder("{\"MaxLeve\": 5, \"pad\": \"");
        // The padding alone is MaxFileBytes long, so the surrounding JSON pushes the file over the
        // limit. The content is valid JSON, which leaves size as the only reason to reject it.
        big.Append('x', FileSettingsStore.MaxFileBytes).Append("\"}");
        File.WriteAllText(SettingsPath, big.ToString());

        var store = Open();

        Assert.Equal(0, store.Count);
        // Unlike a file with one bad value, which is copied before the first save, this one is
        // moved away on opening, so the store starts empty and can save.
        Assert.Equal(Aside, store.MovedAsidePath);
        Assert.True(store.CanSave);
    }

    [Fact]
    public void SavesRunOffTheCallersThreadAndMergeIntoTheNewestWhileTheDiskIsBusy()
    {
        var store = Open();
        using var release = new ManualResetEventSlim();
        using var writing = new ManualResetEventSlim();
        // The hook runs on the writing side just before the temporary file replaces the settings
        // file. Its wait is limited to ten seconds so that a failed assertion cannot block the
        // writer forever.
        store.BeforeReplaceForTests = () =>
        {
            writing.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        };

        store.SetInt("n", 1);
        store.Save();
        // The loop must not start before the first write has reached the hook; otherwise n = 1
        // could merge with the later values and the write count would be 1.
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // The first write waits on the disk; Save still returns at once, and these merge into one.
        for (var i = 2; i <= 50; i++)
        {
            store.SetInt("n", i);
            store.Save();
        }
        Assert.False(File.Exists(SettingsPath));

        release.Set();
        store.Flush();

        // One write carried n = 1, and the second carried the newest state, n = 50, for all 49
        // saves made during the wait.
        Assert.Equal(2, store.WriteCount);
        Assert.Equal(50, Open().GetInt("n"));
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void ASecondCopyCannotTakeTheDataDirectoryUntilTheFirstLetsGo()
    {
        Assert.True(DataDirectoryLock.TryAcquire(_dir.Path, out var first, out var inUse, out var problem), problem);
        Assert.NotNull(first);
        Assert.False(inUse);

        // The lock is refused even within one process, so the test needs no second one. The inUse
        // flag tells this case apart from other failures to lock.
        Assert.False(DataDirectoryLock.TryAcquire(_dir.Path, out var second, out inUse, out problem));
        Assert.True(inUse);
        Assert.Null(second);
        Assert.Contains("in use", problem, StringComparison.Ordinal);
        Assert.Contains(_dir.Path, problem, StringComparison.Ordinal);

        first!.Dispose();
        Assert.True(DataDirectoryLock.TryAcquire(_dir.Path, out var third, out _, out problem), problem);
        third!.Dispose();
    }
}
