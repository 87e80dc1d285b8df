/*
 * Sets up the game scene on a headless host with ad settings and gives the ad tests short ways to
 * drive and read it. The constructor puts the settings in place, installs the scene and, unless
 * told not to, runs the first frame. Tests then act through Click, Play and Lose, and read the
 * result from the texts, the saved settings, the log and the host's fake bridge. Time passes only
 * when the host is stepped or run.
 */
using Cubefall.Game.Board;
using Cubefall.Game.Scenes;
using Cubefall.Game.Tests.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Hosting;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Tests.Ads;

/// <summary>
/// The real game scene on the screen tests' levels with the build settings of a release (AdMob IDs, the
/// store's page prefix), the headless host's fake ad bridge and fake Android host.
/// </summary>
public sealed class AdGame : IDisposable
{
    public const float Frame = GameHarness.Frame;
    public const string AppId = "ca-app-pub-1111111111111111~2222222222";
    public const string BannerId = "ca-app-pub-1111111111111111/0000000001";
    public const string InterstitialId = "ca-app-pub-1111111111111111/0000000002";
    public const string VideoId = "ca-app-pub-3333333333333333/0000000003";
    public const string NativeId = "ca-app-pub-1111111111111111/0000000004";
    public const string StorePagePrefix = "http://127.0.0.1:8083/app/id";

    public AdGame(PlatformKind platform = PlatformKind.Desktop, bool start = true)
    {
        Host = new HeadlessHost(ScreenContent.Path, Settings, platform);
        // Registered before the scene is installed, so the settings are there whenever its code
        // first asks for them.
        Host.Services.Extras[typeof(BuildSettings)] = new BuildSettings(new Dictionary<string, string>
        {
            [BuildSettings.AdMobAppIdKey] = AppId,
            [BuildSettings.AdMobBannerIdKey] = BannerId,
            [BuildSettings.AdMobInterstitialIdKey] = InterstitialId,
            [BuildSettings.AdMobRewardedVideoIdKey] = VideoId,
            [BuildSettings.AdMobNativeBannerIdKey] = NativeId,
            [BuildSettings.StorePagePrefixKey] = StorePagePrefix,
        });
        GameSetup.Install(Host.Engine, new GameOptions());
        // Without this frame a test can look at the scene before its first update.
        if (start)
        {
            Host.Step(Frame);
        }
    }

    public HeadlessHost Host { get; }
    /// <summary>
    /// Initialised before the constructor's body runs, which hands it to the host.
    /// </summary>
    public MemorySettingsStore Settings { get; } = new();
    public GameControy Board => GameControy.nInstace!;

    public string Text(string path) => Host.Get("Canvas/" + path).GetComponent<UiText>()!.Text;

    public bool Visible(string path) => Host.Get("Canvas/" + path).ActiveInHierarchy;

    public void Click(string path) => Host.Click("Canvas/" + path);

    /// <summary>
    /// Calls the level button's handler directly and then runs one frame.
    /// </summary>
    public void Play(int level)
    {
        Cubefall.Game.Screens.GameUI.nInstace!.StarLeveBtn(level);
        Host.Step(Frame);
    }

    /// <summary>Loses the level being played; the lost panel is open when this returns.</summary>
    public void Lose()
    {
        // Needs a level in play. Each press gets a frame of its own, and the run afterwards gives
        // the lost panel time to open.
        foreach (var button in ScreenContent.Lose)
        {
            Host.Click(GameHarness.Controls + button);
            Host.Step(Frame);
        }
        Host.Run(0.55f);
    }

    /// <summary>
    /// Counts entries, not occurrences, and minds case and spaces.
    /// </summary>
    public int CountLog(string fragment) => Host.LogSink.Entries.Count(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Host.Engine.Shutdown();

    /// <summary>The error lines of the log, in order.</summary>
    public string[] Errors() => Host.LogSink.Entries.Where(e => e.Level == Platform.Logging.LogLevel.Error).Select(e => e.Message).ToArray();
}
