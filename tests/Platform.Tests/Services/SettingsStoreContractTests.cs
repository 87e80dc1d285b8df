/*
 * Runs the same key-value rules against the memory store and the file store, so that code tested
 * with the first behaves alike with the second. Each theory receives a store name and passes it to
 * Create, then works only through ISettingsStore. Nothing here reopens a file: these rules concern
 * values held by a live store. The one test outside the pattern covers the memory store's save
 * counter.
 */
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Platform.Tests.Services;

/// <summary>The key-value rules both stores must share, run against each.</summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    /// <summary>
    /// Create compares only with "memory"; any other name added here would silently run the file
    /// store again.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void MissingKeysReadAsDefaults(string kind)
    {
        var store = Create(kind);

        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(7, store.GetInt("Level", 7));
        Assert.Equal("", store.GetString("Name"));
        Assert.Equal("x", store.GetString("Name", "x"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void IntAndTextKeysDoNotReadAsEachOther(string kind)
    {
        var store = Create(kind);
        store.SetInt("Level", 12);
        store.SetString("Name", "12");

        Assert.Equal(12, store.GetInt("Level"));
        // An int never reads as text, even though text such as "12" reads as an int, so the
        // conversion goes one way only.
        Assert.Equal("fallback", store.GetString("Level", "fallback"));
        Assert.Equal("12", store.GetString("Name"));
        // A text of decimal digits reads as its number; any other text does not.
        Assert.Equal(12, store.GetInt("Name", -1));
        store.SetString("Name", "12 apples");
        Assert.Equal(-1, store.GetInt("Name", -1));

        // Writing the other kind replaces the value and its kind.
        store.SetString("Level", "twelve");
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal("twelve", store.GetString("Level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Create(kind);
        store.SetInt("level", 1);
        store.SetInt("Level", 2);

        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal(2, store.GetInt("Level"));
        Assert.False(store.HasKey("LEVEL"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKeyAndDeleteAllRemove(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "2");

        store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void MemoryStoreCountsSaves()
    {
        var store = new MemorySettingsStore();
        store.SetInt("a", 1);
        // Changing a value does not count as a save; only calls to Save do, even when nothing
        // changed between them.
        Assert.Equal(0, store.SaveCount);

        store.Save();
        store.Save();

        Assert.Equal(2, store.SaveCount);
    }

    /// <summary>
    /// The file store gets the test's own empty directory, so keys start out missing there too.
    /// </summary>
    private ISettingsStore Create(string kind) => kind == "memory"
        ? new MemorySettingsStore()
        : new FileSettingsStore(_dir.Path, new Log(new MemoryLogSink()));
}
