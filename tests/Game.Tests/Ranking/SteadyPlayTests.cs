using System.Diagnostics;
using Cubefall.Game.Ranking;
using Cubefall.Game.Scenes;
using Cubefall.Game.Screens;
using Cubefall.Game.Tests.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;
using Cubefall.Platform.Web;
using Cubefall.Services.Hosting;

namespace Cubefall.Game.Tests.Ranking;

/// <summary>
/// A level won and replayed over and over with the services the desktop gives the game (the settings
/// file, the real web client against the real companion services, the analytics file, a log ring), so
/// the ranking walk of every level start is answered for real: once warm, the main thread allocates
/// nothing, and the ranks still reach both panels.
/// </summary>
public sealed class SteadyPlayTests
{
    private const float Frame = ScreenGame.Frame;
    private const string Device = "steady-device";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Q, E, A, D are the four direction buttons; this wins the screen tests' level (see ScreenContent.Win).
    private static readonly string[] WinKeys = ["Q", "E", "D", "E"];

    [Fact]
    public async Task WinningAndReplayingAllocatesNothingOnTheMainThreadOnceWarmWhileEveryStartIsRankedForReal()
    {
        var services = await CompanionServices.StartAsync(new ServiceOptions
        {
            Store = "memory",
            RankingPort = 0,
            LocationPort = 0,
            HomeCity = "杭州市",
            HomeProvince = "浙江省",
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        var context = SynchronizationContext.Current;
        var dataDir = Directory.CreateTempSubdirectory("cubefall-steady-").FullName;
        try
        {
            PlayAgainst(services, dataDir);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
            await services.DisposeAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void PlayAgainst(RunningCompanionServices services, string dataDir)
    {
        var sink = new MemoryLogSink();
        var log = new Log(sink);
        using var store = new FileSettingsStore(dataDir, log);
        var web = new NotingWebClient(new HttpWebClient(timeout: Patience));
        var clock = new ManualDateTimeSource(HeadlessHost.DefaultStartTime);
        using var analytics = JsonLinesAnalytics.InDirectory(dataDir, clock, log);
        var engineServices = new EngineServices
        {
            Log = log,
            Settings = store,
            Web = web,
            Resources = new ResourceLoader(ScreenContent.Path, log),
            Audio = new SilentAudio(),
            Platform = new FixedPlatformIdentity(PlatformKind.Desktop),
            Device = new FakeDeviceInfo { UniqueIdentifier = Device },
            Haptics = new LogHaptics(log),
            UrlOpener = new RecordingUrlOpener(),
            Random = new SeededRandom(1),
            DateTime = clock,
            Analytics = analytics,
            Pictures = new StbPictureDecoder(),
        };
        engineServices.Extras[typeof(BuildSettings)] = new BuildSettings(new Dictionary<string, string>
        {
            [BuildSettings.RankingServerBaseUrlKey] = services.RankingBaseAddress,
            [BuildSettings.IpLocationBaseUrlKey] = services.LocationBaseAddress,
            [BuildSettings.IpLocationAccessKeyKey] = ServiceOptions.DevelopmentAccessKey,
        });
        var engine = new Engine(engineServices) { RethrowErrors = true };
        engine.MakeCurrent();
        try
        {
            GameSetup.Install(engine, new GameOptions());
            engine.Step(Frame);
            // Loopback is the services' home region.
            while (GetLocalPosition.nInstace!.nCity.Length == 0)
            {
                Wait(engine);
                engine.Step(0f);
            }

            GameUI.nInstace!.StarLeveBtn(1);
            engine.Step(Frame);
            Settle(engine);
            for (var i = 0; i < 4; i++)
            {
                Round(engine);
            }
            web.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++)
            {
                Round(engine);
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            var best = store.GetInt("BestScore_1");
            Assert.True(best > 0);
            // The only player leads the city and the province: every start walks out to the whole country.
            var shown = "我的最快:    " + best + " 秒 \n\n全国排名:  1 名";
            Assert.Equal(shown, Text(engine, "Canvas/GamePanel/BestTimeTxt"));
            Assert.Equal(shown, Text(engine, "Canvas/PassPanel/BestTimeTxt"));
            var query = "plat_id=1&chnl_id=1&{0}key=" + Device + "&stage=1&utime=" + best;
            var city = "city=" + Uri.EscapeDataString(PHControy.StringToUnicode("杭州市")) + "&";
            var province = "province=" + Uri.EscapeDataString(PHControy.StringToUnicode("浙江省")) + "&";
            string[] walk =
            [
                services.RankingBaseAddress + "/vrel/city.php?" + query.Replace("{0}", city, StringComparison.Ordinal),
                services.RankingBaseAddress + "/vrel/province.php?" + query.Replace("{0}", province, StringComparison.Ordinal),
                services.RankingBaseAddress + "/vrel/country.php?" + query.Replace("{0}", string.Empty, StringComparison.Ordinal),
            ];
            var asked = web.Asked;
            Assert.Equal(10 * walk.Length, asked.Length);
            for (var i = 0; i < asked.Length; i++)
            {
                Assert.Equal(walk[i % walk.Length], asked[i]);
            }
            Assert.Empty(sink.Errors);
            Assert.Equal(0, allocated);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>The level won, the won panel up, then R for a replay and the walk of ranks of that start answered.</summary>
    private static void Round(Engine engine)
    {
        for (var i = 0; i < WinKeys.Length; i++)
        {
            engine.Input.Key(WinKeys[i]);
            Frames(engine, 20);
        }
        // The won panel opens a second after the winning move.
        Frames(engine, 80);
        Settle(engine);
        engine.Input.Key("R");
        Frames(engine, 2);
        Settle(engine);
    }

    private static void Frames(Engine engine, int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Step(Frame);
        }
    }

    /// <summary>
    /// Until every request is answered (each answer of the walk may ask the next one). Frames of no time run
    /// meanwhile, so how long the network takes changes nothing the game counts.
    /// </summary>
    private static void Settle(Engine engine)
    {
        while (engine.Requests.InFlight > 0)
        {
            Wait(engine);
            engine.Step(0f);
        }
    }

    private static void Wait(Engine engine)
    {
        var start = Stopwatch.GetTimestamp();
        while (engine.SyncContext.QueuedCount == 0)
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                Assert.Fail("no answer from the companion services within " + Patience.TotalSeconds + " s");
            }
            Thread.Sleep(1);
        }
    }

    private static string Text(Engine engine, string path) => engine.Scene.Find(path)!.GetComponent<UiText>()!.Text;
}
