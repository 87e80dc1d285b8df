/*
 * Checks which events reach the host's recorded analytics when the real game is played through its
 * panels. A test builds a PromotionGame, plays, wins or loses, runs the host long enough for the
 * result panel, clicks on, then reads Host.Analytics. Comparing the whole list of (name, label)
 * pairs, instead of counting one name, also catches surplus events and a wrong order.
 */
using Cubefall.Game.Promotion;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Promotion;

public sealed class AnalyticsEventTests
{
    [Fact]
    public void TheServiceStartsOnceWithTheBuildKeyOnTheAndroidChannel()
    {
        using var p = new PromotionGame();
        p.Game.Host.Frames(5);

        Assert.Equal(1, p.Game.Host.Analytics.StartCount);
        Assert.Equal("0123456789abcdef01234567", p.Game.Host.Analytics.AppKey);
        Assert.Equal("Android", p.Game.Host.Analytics.Channel);
        Assert.Same(UmengGameExample.nInstace, p.Game.Host.Get("Umeng").GetComponent<UmengGameExample>());
    }

    [Fact]
    public void WinningLevelOneTwiceRecordsLevel1Twice()
    {
        using var p = new PromotionGame();
        var g = p.Game;
        g.Play(1);
        g.Win();
        // The event is there straight after the win, before the pass panel has had its time to
        // open.
        Assert.Equal(1, g.Host.Analytics.CountOf("level", "1"));
        g.Host.Run(1.05f);
        g.Click("PassPanel/ReplayBtn");
        g.Host.Run(0.6f);
        g.Win();
        g.Host.Run(1.05f);

        Assert.Equal([("level", "1"), ("level", "1")], g.Host.Analytics.Events.Select(e => (e.Name, e.Label)).ToArray());
    }

    [Fact]
    public void SkippingLostLevelSevenRecordsItsSkipThenLevelEightStarts()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GoldNumber", 25);
        using var p = new PromotionGame(settings: settings);
        var g = p.Game;
        g.Play(7);
        g.Lose();
        g.Host.Run(0.55f);
        // Counted after the loss, so the click must account for exactly one more level load.
        var loadsBefore = g.CountLog("起始点是");

        g.Click("OverPanel/SkipBtn");

        // A skipped level leaves a TG_Level event and no "level" event, which marks a win.
        Assert.Equal([("TG_Level", "7")], g.Host.Analytics.Events.Select(e => (e.Name, e.Label)).ToArray());
        Assert.Equal(8, g.Board.dicLeve);
        Assert.Equal(loadsBefore + 1, g.CountLog("起始点是"));
    }

    [Fact]
    public void ASceneWithoutTheAnalyticsComponentRecordsNothingAndLogsNoError()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("GoldNumber", 25);
        using var p = new PromotionGame(settings: settings);
        var g = p.Game;
        g.Host.Get("Umeng").Destroy();
        g.Host.Step(PromotionGame.Frame);
        Assert.Null(UmengGameExample.nInstace);
        // One ready game and a share of 100 bring the panel up on the win, so its show and click
        // paths also run without the component.
        GameADControy.dataList.Add(new ShowDataType { gameID = "1", appUrl = PromotionGame.Store + "1", introduce = "x" });
        GameADControy.nInstace!.Proportion = 100;

        g.Play(2);
        g.Win();
        g.Host.Run(1.05f);
        g.Click("OtherGame/GameBtn");
        g.Click("PassPanel/NextBtn");
        g.Host.Run(0.6f);
        g.Lose();
        g.Host.Run(0.55f);
        g.Click("OverPanel/SkipBtn");

        // Next leads from 2 to 3, and the skip from 3 to 4.
        Assert.Equal(4, g.Board.dicLeve);
        Assert.Single(g.Host.UrlOpener.Opened);
        Assert.Empty(g.Host.Analytics.Events);
        Assert.DoesNotContain(g.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
