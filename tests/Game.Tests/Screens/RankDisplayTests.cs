using Cubefall.Game.Ranking;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Tests.Screens;

public sealed class RankDisplayTests
{
    private static ScreenGame Playing(string city, string province, int best)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("cityName", city);
        settings.SetString("provinceName", province);
        settings.SetInt("BestScore_2", best);
        PHControy.dicCallFunc = null;
        var g = new ScreenGame(settings);
        g.Play(2);
        return g;
    }

    [Theory]
    [InlineData("杭州", "浙江", "PHControy: rank city 杭州, level 2, 40 s")]
    [InlineData("", "浙江", "PHControy: rank province 浙江, level 2, 40 s")]
    [InlineData("", "", "PHControy: rank all, level 2, 40 s")]
    public void ALevelStartAsksForTheRankInTheSmallestKnownRegion(string city, string province, string asked)
    {
        var g = Playing(city, province, 40);
        Assert.Equal(1, g.CountLog(asked));
        Assert.Equal(1, g.CountLog("PHControy: rank "));
        Assert.NotNull(PHControy.dicCallFunc);
        Assert.Equal("我的最快：\n该关暂无数据", g.Text("GamePanel/BestTimeTxt"));
    }

    [Fact]
    public void ALevelWithoutABestTimeAsksForNothing()
    {
        var g = Playing("杭州", "浙江", 0);
        Assert.Equal(0, g.CountLog("PHControy: rank "));
        Assert.Null(PHControy.dicCallFunc);
    }

    [Theory]
    [InlineData("city", "12", "杭州", "浙江", "PHControy: rank province 浙江", "杭州排名:  12 名")]
    [InlineData("city", "50", "杭州", "浙江", null, "杭州排名:  50 名")]
    [InlineData("city", "3", "杭州", "", null, "杭州排名:  3 名")]
    [InlineData("province", "49", "浙江", "浙江", "PHControy: rank all", "浙江排名:  49 名")]
    [InlineData("province", "0", "浙江", "浙江", "PHControy: rank all", "浙江排名:  0 名")]
    [InlineData("all", "1", "全国", "浙江", null, "全国排名:  1 名")]
    [InlineData("all", "07", "全国", "浙江", null, "全国排名:  7 名")]
    public void EachAnswerShowsItsRankAndWidensTheSearchWhileBetterThanFiftieth(
        string type, string rank, string region, string province, string? next, string shown)
    {
        var g = Playing("杭州", province, 40);
        var asked = g.CountLog("PHControy: rank ");

        g.Ui.UpdatePH(rank, type, region);

        var text = "我的最快:    40 秒 \n\n" + shown;
        Assert.Equal(text, g.Text("GamePanel/BestTimeTxt"));
        Assert.Equal(text, g.Text("PassPanel/BestTimeTxt"));
        Assert.Equal(asked + (next is null ? 0 : 1), g.CountLog("PHControy: rank "));
        if (next is not null)
        {
            Assert.Equal(1, g.CountLog(next + ", level 2, 40 s"));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("first")]
    [InlineData("12.5")]
    [InlineData("99999999999")]
    public void ARankThatIsNotAWholeNumberChangesNothing(string rank)
    {
        var g = Playing("杭州", "浙江", 40);
        var asked = g.CountLog("PHControy: rank ");
        g.Ui.UpdatePH(rank, "city", "杭州");
        Assert.Equal("我的最快：\n该关暂无数据", g.Text("GamePanel/BestTimeTxt"));
        Assert.Equal(asked, g.CountLog("PHControy: rank "));
    }

    [Fact]
    public void TheBestTimeIsReadWhenTheAnswerArrives()
    {
        var g = Playing("杭州", "浙江", 40);
        g.Settings.SetInt("BestScore_3", 25);
        g.Play(3);
        g.Ui.UpdatePH("60", "city", "杭州");
        Assert.Equal("我的最快:    25 秒 \n\n杭州排名:  60 名", g.Text("GamePanel/BestTimeTxt"));
    }

    [Fact]
    public void ANewRecordOnTheWonPanelAsksForItsRank()
    {
        var g = Playing("", "", 0);
        g.Win();
        g.Host.Run(1.05f);
        Assert.Equal(1, g.CountLog("PHControy: rank all, level 2, 1 s"));
    }
}
