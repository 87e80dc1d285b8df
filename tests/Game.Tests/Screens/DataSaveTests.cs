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
        _ = new HeadlessHost(settings: store);
        Assert.Equal(1, DataSave.GetMaxLeve());
        Assert.Equal(1, store.GetInt("MaxLeve"));
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(0, DataSave.GetGoldNumber());
        Assert.Equal(0, DataSave.GetBestTime(1));
        Assert.Equal(0, DataSave.GetBestTime(130));
    }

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
        Assert.Equal(1, store.GetInt("MaxLeve"));
    }

    [Theory]
    [InlineData(40, 40, 40, false)]
    [InlineData(40, 55, 40, false)]
    [InlineData(41, 40, 40, true)]
    [InlineData(0, 40, 40, true)]
    public void ABestTimeIsStoredAndUploadedOnlyWhenItBeatsTheRecord(int record, int offered, int result, bool written)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("cityName", "杭州");
        settings.SetInt("BestScore_3", record);
        using var online = new OnlineGame(settings: settings);
        online.Settle();
        var saves = settings.SaveCount;

        Assert.Equal(result, DataSave.SetBestTime(3, offered));
        Assert.Equal(result, settings.GetInt("BestScore_3"));
        Assert.Equal(written ? saves + 1 : saves, settings.SaveCount);
        var sent = online.Sent("/vrel/save.php");
        Assert.Equal(written ? 1 : 0, sent.Count);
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
        Assert.True(settings.HasKey("BestScore_4"));
        Assert.Equal(0, DataSave.GetBestTime(4));
        Assert.Empty(online.Sent("/vrel/save.php"));
    }

    [Fact]
    public void TheBalanceIsWrittenAsGivenAndSaved()
    {
        var store = new MemorySettingsStore();
        _ = new HeadlessHost(settings: store);
        DataSave.SetGoldNumber(-7);
        Assert.Equal(-7, DataSave.GetGoldNumber());
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, DataSave.goldLeveNumber);
        Assert.Equal(20, DataSave.goldADNumber);
        Assert.Equal(-20, DataSave.overNextLeve);
    }
}
