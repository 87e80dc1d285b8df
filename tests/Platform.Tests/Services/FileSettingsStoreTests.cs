/*
 * Tests the settings store that keeps numbers and strings in one JSON file. Setters change memory
 * only, Save hands the values to a background writer, and Flush waits for it, so the tests flush
 * before they look at the disk. They cover the file's format, allocation on save, failed or
 * interrupted writes, and damaged files being moved aside. Most reopen the directory with a new
 * store, to read what was really written.
 */
using System.Text.Json;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Platform.Tests.Services;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// A fixed clock makes the suffix of a file moved aside predictable: 20240506-070809.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 5, 6, 7, 8, 9);

    private readonly TempDirectory _dir = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _dir.Dispose();

    private string SettingsPath => _dir.File(FileSettingsStore.FileName);

    [Fact]
    public void ValuesSurviveASaveAndANewInstance()
    {
        var store = Open();
        store.SetInt("Level", 42);
        store.SetInt("Negative", int.MinValue);
        // Holds non-ASCII text, quotes and a newline, all of which must come back unchanged
        // through the JSON escaping.
        store.SetString("Name", "玩家 \"one\"\n");
        store.SetString("Empty", "");
        store.Save();
        store.Flush();

        var reopened = Open();

        Assert.Equal(42, reopened.GetInt("Level"));
        Assert.Equal(int.MinValue, reopened.GetInt("Negative"));
        Assert.Equal("玩家 \"one\"\n", reopened.GetString("Name"));
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal(4, reopened.Count);
        Assert.Empty(_sink.Errors);
        // The temporary file is renamed over the real one, so none is left after a good save.
        Assert.False(File.Exists(reopened.TempPath));
    }

    [Fact]
    public void TheFileIsOneObjectOfNumbersAndStrings()
    {
        var store = Open();
        store.SetInt("b", 3);
        store.SetString("a", "x");
        store.Save();
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal(3, doc.RootElement.GetProperty("b").GetInt32());
        Assert.Equal("x", doc.RootElement.GetProperty("a").GetString());
    }

    [Fact]
    public void TheFileIsIndentedSortedByKeyWithTextsReadableAndEndsInANewline()
    {
        var store = Open();
        store.SetInt("MaxLeve", 7);
        store.SetString("cityName", "杭州市");
        store.SetInt("BestScore_12", -3);
        store.SetString("provinceName", "浙江 \"省\"\n<&>");
        store.SetInt("GoldNumber", 2147483647);
        store.Save();
        store.Flush();

        // Keys sort by character code, so capitals come before small letters: B, G, M, then c, p.
        // Chinese text and the signs <&> are written as they are; only quotes and the newline are
        // escaped.
        Assert.Equal(
            "{\n  \"BestScore_12\": -3,\n  \"GoldNumber\": 2147483647,\n  \"MaxLeve\": 7,\n"
            + "  \"cityName\": \"杭州市\",\n  \"provinceName\": \"浙江 \\\"省\\\"\\n<&>\"\n}\n",
            File.ReadAllText(SettingsPath, System.Text.Encoding.UTF8));
        // Reading as text drops a byte order mark silently, so its absence has to be checked on
        // the raw bytes.
        Assert.False(File.ReadAllBytes(SettingsPath).AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]));
    }

    [Fact]
    public void ASaveOnceWarmAllocatesNothingOnTheCallersThreadAndTheNewestValuesReachTheFile()
    {
        var store = Open();
        store.SetString("cityName", "杭州市");
        void Round(int gold)
        {
            store.SetInt("GoldNumber", gold);
            store.Save();
            // The writer is idle again, so every save queues it anew: the dearest case.
            store.Flush();
        }

        // Two unmeasured rounds let one-time costs such as first buffers and compilation happen
        // before counting starts.
        Round(0);
        Round(1);
        // Counts this thread only, so whatever the writer allocates on its own thread is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs 20 rounds, gold 2 to 21, so 21 is the value the file must end with.
        for (var gold = 2; gold < 22; gold++)
        {
            Round(gold);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(21, Open().GetInt("GoldNumber"));
        Assert.Equal("杭州市", Open().GetString("cityName"));
        Assert.Empty(_sink.Errors);
    }

    [Fact]
    public void NothingReachesTheDiskBeforeSave()
    {
        var store = Open();
        store.SetInt("Level", 1);

        Assert.False(File.Exists(SettingsPath));
        Assert.False(Open().HasKey("Level"));
    }

    [Fact]
    public void ASaveKilledBeforeTheRenameLeavesTheOldFileWhole()
    {
        var first = Open();
        first.SetInt("Level", 5);
        first.Save();
        first.Flush();
        var before = File.ReadAllBytes(SettingsPath);

        var second = Open();
        second.SetInt("Level", 6);
        // The hook runs after the temporary file is written and before it replaces the real one;
        // throwing there stops the save at its most delicate point.
        second.BeforeReplaceForTests = () => throw new IOException("simulated crash");
        second.Save();
        second.Flush();

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.Equal(5, Open().GetInt("Level"));
        Assert.True(_sink.Contains("simulated crash"));
        Assert.False(File.Exists(second.TempPath));
        // The change is still in memory and goes out on the next good save.
        second.BeforeReplaceForTests = null;
        second.Save();
        second.Flush();
        Assert.Equal(6, Open().GetInt("Level"));
    }

    [Fact]
    public void AHalfWrittenTempFileLeftByACrashIsIgnoredAndReplaced()
    {
        var first = Open();
        first.SetInt("Level", 5);
        first.Save();
        first.Flush();
        // Cut-off JSON with a different level: if the store read this file, it would log an error
        // or show 9 instead of 5.
        File.WriteAllText(first.TempPath, "{\"Level\": 9");

        var reopened = Open();
        Assert.Equal(5, reopened.GetInt("Level"));
        Assert.Empty(_sink.Errors);

        reopened.SetInt("Level", 7);
        reopened.Save();
        reopened.Flush();
        Assert.Equal(7, Open().GetInt("Level"));
        Assert.False(File.Exists(reopened.TempPath));
    }

    /// <summary>
    /// Covers an empty file, text that is no JSON, an object cut short, valid JSON whose root is
    /// not an object, and a key given twice.
    /// </summary>
    public static TheoryData<string> CorruptContents => new()
    {
        "",
        "not json",
        "{\"Level\": 3",
        "[1, 2]",
        "\"text\"",
        "null",
        "{\"Level\": 1, \"Level\": 2}",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void ACorruptFileIsMovedAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = Open();

        var aside = SettingsPath + ".corrupt-20240506-070809";
        Assert.Equal(aside, store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied, so its old path is free for the next save.
        Assert.False(File.Exists(SettingsPath));
        Assert.Equal(0, store.Count);
        var error = Assert.Single(_sink.Errors);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        store.SetInt("Level", 1);
        store.Save();
        store.Flush();
        Assert.Equal(1, Open().GetInt("Level"));
        // A later save writes a new settings file and must leave the moved one as it was.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void BytesThatAreNotUtf8AreCorruptToo()
    {
        // Braces around 0xFF and 0xFE, two bytes that never occur in valid UTF-8.
        File.WriteAllBytes(SettingsPath, [0x7B, 0xFF, 0xFE, 0x7D]);

        var store = Open();

        Assert.NotNull(store.MovedAsidePath);
        Assert.Single(_sink.Errors);
    }

    [Fact]
    public void ASecondCorruptFileInTheSameSecondDoesNotOverwriteTheFirst()
    {
        File.WriteAllText(SettingsPath, "first");
        // Opening alone moves the file aside, so the returned store is not needed.
        Open();
        File.WriteAllText(SettingsPath, "second");
        var store = Open();

        Assert.Equal("first", File.ReadAllText(SettingsPath + ".corrupt-20240506-070809"));
        // Both moves get the same time from the fixed clock; the second avoids the taken name by
        // adding -2.
        Assert.Equal("second", File.ReadAllText(SettingsPath + ".corrupt-20240506-070809-2"));
        Assert.Equal(SettingsPath + ".corrupt-20240506-070809-2", store.MovedAsidePath);
    }

    [Fact]
    public void SaveCreatesAMissingDataDirectory()
    {
        var nested = Path.Combine(_dir.Path, "a", "b");
        var store = new FileSettingsStore(nested, new Log(_sink));
        store.SetString("k", "v");

        store.Save();

        store.Flush();

        Assert.Equal("v", new FileSettingsStore(nested, new Log(_sink)).GetString("k"));
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedNotThrown()
    {
        // The data directory path is taken by a file: nothing can be created under it.
        var blocked = _dir.File("blocked");
        File.WriteAllText(blocked, "");
        var store = new FileSettingsStore(blocked, new Log(_sink));
        store.SetInt("Level", 1);

        store.Save();

        store.Flush();

        // The failure is logged once by the writer, and the value stays readable in memory.
        Assert.Single(_sink.Errors);
        Assert.Equal(1, store.GetInt("Level"));
    }

    /// <summary>
    /// Gives a new store on the same directory, log sink and clock each time, so it sees only what
    /// is on disk, while errors from all stores of one test gather in one sink.
    /// </summary>
    private FileSettingsStore Open() => new(_dir.Path, new Log(_sink), () => Moment);
}
