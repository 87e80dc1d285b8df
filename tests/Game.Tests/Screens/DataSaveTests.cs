/*
 * Checks how progress is kept in the settings store: the highest level, the gold balance and the
 * best time of each level, including values out of range. DataSave is static and works on the
 * store of the host created last, so every test seeds a store, creates a host or game over it, and
 * only then calls DataSave. A bare HeadlessHost is enough for plain reads and writes; OnlineGame
 * is used where a record may be uploaded, and ScreenGame where the scene's own objects take part.
 */
using Cubefall.Game.Screens;
using Cubefall.Game.Tests.Ranking;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Screens;

public sealed class DataSaveTests
{
    [Fact]
    public void AFreshStoreStartsAtLevelOneWithNoGoldAndNoRecords()
    {
        var store = new MemorySettingsStore();
        // The host is not kept, because creating it is what connects DataSave to this store.
        _ = new HeadlessHost(settings: store);
        Assert.Equal(1, DataSave.GetMaxLeve());
        // Reading the highest level is not a pure read: on an empty store it leaves 1 behind and
        // costs one save.
        Assert.Equal(1, store.GetInt("MaxLeve"));
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(0, DataSave.GetGoldNumber());
        Assert.Equal(0, DataSave.GetBestTime(1));
        Assert.Equal(0, DataSave.GetBestTime(130));
    }

    /// <summary>
    /// An equal or lower level writes nothing. From a stored -3, offering 1 ends at 1 with a single
    /// save, so correcting the bad value adds no second one.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 7, false)]
    [InlineData(5, 5, 5, false)]
    [InlineData(4, 5, 5, true)]
    [InlineData(130, 131, 131, true)]
    [InlineData(-3, 1, 1, true)]
    public void TheHighestLevelOnlyRises(int stored, int offered, int after, bool saved)
    {
        var store = new MemorySettingsStore();
        store.SetInt("MaxLeve", stored);
        _ = new HeadlessHost(settings: store);
        DataSave.SetMaxLeve(offered);
        Assert.Equal(after, store.GetInt("MaxLeve"));
        Assert.Equal(saved ? 1 : 0, store.SaveCount);
    }

    [Fact]
    public void AStoredHighestLevelOfZeroOrLessReadsAsOne()
    {
        var store = new MemorySettingsStore();
        store.SetInt("MaxLeve", -4);
        _ = new HeadlessHost(settings: store);
        Assert.Equal(1, DataSave.GetMaxLeve());
        // The bad value is replaced in the store, not just hidden from the caller.
        Assert.Equal(1, store.GetInt("MaxLeve"));
    }

    /// <summary>
    /// Equalling the record does not beat it. Zero stands for no record, so 40 wins over 0 although
    /// it is the larger number.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 40, false)]
    [InlineData(40, 55, 40, false)]
    [InlineData(41, 40, 40, true)]
    [InlineData(0, 40, 40, true)]
    public void ABestTimeIsStoredAndUploadedOnlyWhenItBeatsTheRecord(int record, int offered, int result, bool written)
    {
        var settings = new MemorySettingsStore();
        // A place has to be known or nothing would be uploaded; the city alone is enough.
        settings.SetString("cityName", "杭州");
        settings.SetInt("BestScore_3", record);
        using var online = new OnlineGame(settings: settings);
        online.Settle();
        // This store has no highest level, so the start may save; only saves after this point are
        // compared.
        var saves = settings.SaveCount;

        // The result is the record now in force, not the time offered: with 40 stored, offering 55
        // returns 40.
        Assert.Equal(result, DataSave.SetBestTime(3, offered));
        Assert.Equal(result, settings.GetInt("BestScore_3"));
        Assert.Equal(written ? saves + 1 : saves, settings.SaveCount);
        var sent = online.Sent("/vrel/save.php");
        Assert.Equal(written ? 1 : 0, sent.Count);
        // Assert.All passes on an empty list, so the count above is what covers the rows without
        // an upload.
        Assert.All(sent, url => Assert.EndsWith("&stage=3&utime=" + offered, url, StringComparison.Ordinal));
    }

    [Fact]
    public void ATimeOfZeroIsWrittenButStillNoRecordAndNotUploaded()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("cityName", "杭州");
        using var online = new OnlineGame(settings: settings);
        Assert.Equal(0, DataSave.SetBestTime(4, 0));
        online.Settle();
        // Only HasKey can show the write, since a stored zero and a missing record both read as 0.
        Assert.True(settings.HasKey("BestScore_4"));
        Assert.Equal(0, DataSave.GetBestTime(4));
        Assert.Empty(online.Sent("/vrel/save.php"));
    }

    [Fact]
    public void TheBalanceIsWrittenAsGivenAndSaved()
    {
        var store = new MemorySettingsStore();
        _ = new HeadlessHost(settings: store);
        // The amount replaces the balance and is not added to it, unlike GoldControy.SetGold.
        DataSave.SetGoldNumber(37);
        Assert.Equal(37, DataSave.GetGoldNumber());
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, DataSave.goldLeveNumber);
        Assert.Equal(20, DataSave.goldADNumber);
        Assert.Equal(-20, DataSave.overNextLeve);
    }

    /// <summary>What a damaged or hand-edited file may hold, and what the game reads from it.</summary>
    [Theory]
    [InlineData("MaxLeve", "7", 7)]
    [InlineData("MaxLeve", "500", 131)]
    [InlineData("MaxLeve", "2147483647", 131)]
    [InlineData("MaxLeve", "-4", 1)]
    [InlineData("GoldNumber", "-7", 0)]
    [InlineData("GoldNumber", "\"25\"", 25)]
    [InlineData("BestScore_3", "-5", 0)]
    [InlineData("BestScore_3", "\"42\"", 42)]
    public void StoredProgressIsReadWithinWhatTheGameCanUse(string key, string stored, int read)
    {
        var store = new MemorySettingsStore();
        if (stored.StartsWith('"'))
        {
            // Stores the number as text, so "\"25\"" tests that an integer read also accepts a
            // string value.
            store.SetString(key, stored.Trim('"'));
        }
        else
        {
            store.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        }
        _ = new HeadlessHost(settings: store);

        // Levels are held within 1 to 131, so 500 reads as 131, and gold and times are not read
        // below 0. Every other key falls to the last case, so a best time row must use level 3.
        var value = key switch
        {
            "MaxLeve" => DataSave.GetMaxLeve(),
            "GoldNumber" => DataSave.GetGoldNumber(),
            _ => DataSave.GetBestTime(3),
        };
        Assert.Equal(read, value);
    }

    [Fact]
    public void ARecordBelowZeroCountsAsNoneAndIsBeatenByAnyTime()
    {
        var settings = new MemorySettingsStore();
        // Compared as a plain number, -5 would be faster than any real time and could never be
        // beaten.
        settings.SetInt("BestScore_3", -5);
        using var game = new ScreenGame(settings);
        Assert.Equal(90, DataSave.SetBestTime(3, 90));
        Assert.Equal(90, settings.GetInt("BestScore_3"));
    }

    /// <summary>
    /// Adding 20 to int.MaxValue - 5 would wrap to a large negative balance, so the sum stops at
    /// int.MaxValue. A negative amount spends gold: 30 and -20 leave 10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 20, int.MaxValue)]
    [InlineData(30, -20, 10)]
    public void AddingGoldStopsAtTheLargestIntInsteadOfWrappingToADebt(int stored, int added, int after)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GoldNumber", stored);
        using var game = new ScreenGame(settings);
        GoldControy.nInstace!.SetGold(added);
        Assert.Equal(after, settings.GetInt("GoldNumber"));
    }
}
