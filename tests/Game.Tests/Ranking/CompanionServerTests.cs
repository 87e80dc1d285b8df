using System.Diagnostics;
using Cubefall.Game.Ranking;
using Cubefall.Game.Tests.Screens;
using Cubefall.Platform.Json;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;
using Cubefall.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Cubefall.Game.Tests.Ranking;

/// <summary>The game against the real companion services, started here on free loopback ports with a store in memory.</summary>
public sealed class CompanionServerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task AWonLevelIsRankedByTheRealServerAndTheGamePlaysOnWhenItStops()
    {
        var services = await CompanionServices.StartAsync(new ServiceOptions
        {
            Store = "memory",
            RankingPort = 0,
            LocationPort = 0,
            HomeCity = "杭州市",
            HomeProvince = "浙江省",
            LogLevel = LogLevel.Warning,
        });
        // The game makes its engine's context current on this thread; the services are stopped from the test's own.
        var context = SynchronizationContext.Current;
        try
        {
            PlayAgainst(services);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
            await services.DisposeAsync();
        }
    }

    private static void PlayAgainst(RunningCompanionServices services)
    {
        var real = new HttpWebClient(timeout: Patience);
        using var online = new OnlineGame(settings: new MemorySettingsStore(), accessKey: ServiceOptions.DevelopmentAccessKey,
            rankBase: services.RankingBaseAddress, locationBase: services.LocationBaseAddress, deviceId: "first-device",
            web: web => web.Forward(services.RankingBaseAddress, real).Forward(services.LocationBaseAddress, real));
        var host = online.Game.Host;

        // Loopback is the services' home region.
        Until(online, () => online.Place.nCity.Length > 0);
        Assert.Equal(("杭州市", "浙江省"), (online.Place.nCity, online.Place.nProvince));
        Assert.Equal("杭州市", online.Settings.GetString("cityName"));

        online.Game.Play(2);
        online.Game.Win();
        host.Run(1.05f);
        Assert.True(online.Game.Visible("PassPanel"));
        // The only player leads the city and the province, so the walk ends with the whole country.
        const string Shown = "我的最快:    1 秒 \n\n全国排名:  1 名";
        Until(online, () => online.Game.Text("PassPanel/BestTimeTxt") == Shown);
        Assert.Equal(Shown, online.Game.Text("GamePanel/BestTimeTxt"));
        Assert.Equal(["/location/ip", "/vrel/save.php", "/vrel/city.php", "/vrel/province.php", "/vrel/country.php"], Paths(online));

        // The server holds the time: a second device with a slower one ranks behind it in the city.
        var asked = host.Engine.Web.GetAsync(services.RankingBaseAddress + "/vrel/city.php?plat_id=1&chnl_id=1&city="
            + Uri.EscapeDataString(PHControy.StringToUnicode("杭州市")) + "&key=second-device&stage=2&utime=5");
        Until(online, () => asked.IsCompleted);
        var second = asked.GetAwaiter().GetResult();
        Assert.False(second.IsError, second.Error);
        Assert.True(JsonHelpers.TryParse(second.Text, out var answer));
        Assert.Equal("2", JsonHelpers.TextForm(JsonHelpers.GetMember(answer, "rank")));

        var stopping = services.StopAsync();
        Until(online, () => stopping.IsCompleted);
        var errors = online.Errors(OnlineGame.NetworkError);
        online.Game.Click("PassPanel/ReplayBtn");
        Until(online, () => online.Errors(OnlineGame.NetworkError) > errors);
        host.Frames(30);

        // One line for the one failed rank query; the game panel keeps its placeholder and plays on.
        Assert.Equal(errors + 1, online.Errors(OnlineGame.NetworkError));
        Assert.Equal("我的最快：\n该关暂无数据", online.Game.Text("GamePanel/BestTimeTxt"));
        Assert.True(online.Game.Visible("GamePanel/ControlPanel/RightUpBtn"));
    }

    private static List<string> Paths(OnlineGame online)
    {
        var paths = new List<string>();
        foreach (var url in online.Web.Requests)
        {
            paths.Add(new Uri(url).AbsolutePath);
        }
        return paths;
    }

    // Real answers come back on the network's own time: frames run until they are in, within a limit.
    private static void Until(OnlineGame online, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, "no answer from the companion services within " + Patience.TotalSeconds + " s");
            online.Game.Host.Step(ScreenGame.Frame);
            Thread.Sleep(2);
        }
    }
}
