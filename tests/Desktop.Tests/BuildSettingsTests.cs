/*
 * Checks how BuildSettingsLoader layers a defaults file, an optional config file and environment
 * values into one BuildSettings, the later layer winning. The environment comes in as a lookup
 * function, so the tests leave the real process environment alone. Problems are added to a list
 * the caller owns, and loading goes on, so each test looks at both the settings and that list.
 * Many cases start from the shipped defaults, which the first test shows to load without a
 * problem.
 */
using Cubefall.Platform.Config;

namespace Cubefall.Desktop.Tests;

public sealed class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// A new directory for each test case, as xUnit makes an instance per case; Dispose removes it
    /// with the files Write put there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubefall-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The defaults file copied beside the test binaries, so a change to the shipped values is
    /// tested as it stands.
    /// </summary>
    private static string ShippedDefaults => BuildSettingsLoader.DefaultsPath(AppContext.BaseDirectory + "content");

    [Fact]
    public void TheShippedDefaultsCoverEveryKeyAndPointOnlyAtThisMachine()
    {
        var errors = new List<string>();
        // No config file and a lookup that finds nothing leave the defaults as the only layer.
        var settings = BuildSettingsLoader.Load(ShippedDefaults, null, _ => null, errors);
        Assert.Empty(errors);
        var json = File.ReadAllText(ShippedDefaults);
        foreach (var key in BuildSettings.Keys)
        {
            // The raw text is searched because a key left out of the file raises no error in the
            // load, as PromotionFeedUrl shows in the next test.
            Assert.Contains("\"" + key + "\"", json);
            if (BuildSettings.IsAddress(key))
            {
                // The colon that ends the prefix demands a port straight after the loopback host,
                // so a longer host name that merely begins the same way fails.
                Assert.StartsWith("http://127.0.0.1:", settings[key]);
            }
        }
        // The development key the companion services accept by default: 32 letters and digits.
        Assert.Equal(32, settings.IpLocationAccessKey.Length);
        Assert.True(settings.IpLocationAccessKey.All(char.IsAsciiLetterOrDigit));
    }

    [Fact]
    public void ConfigFileOverridesDefaultsAndEnvironmentOverridesBoth()
    {
        var defaults = Write("defaults.json", """{ "RankingServerBaseUrl": "http://127.0.0.1:1", "AppStoreId": "1", "UmengAppKey": "u" }""");
        var config = Write("config.json", """{ "RankingServerBaseUrl": "http://127.0.0.1:2", "AppStoreId": "2" }""");
        // One name has its key in capitals and the other keeps the key's own casing. The
        // dictionary is case-sensitive, so the loader must ask for both spellings.
        var env = new Dictionary<string, string>
        {
            ["CUBEFALL_APPSTOREID"] = "3",
            ["CUBEFALL_AdMobBannerId"] = "ca-app-pub-0000000000000001/0000000009",
        };
        var errors = new List<string>();
        var s = BuildSettingsLoader.Load(defaults, config, k => env.GetValueOrDefault(k), errors);
        Assert.Empty(errors);
        // Each value shows which layer won: the address is in two files and config wins,
        // AppStoreId is in all three layers and the environment's "3" wins, and UmengAppKey is
        // only in the defaults.
        Assert.Equal("http://127.0.0.1:2", s.RankingServerBaseUrl);
        Assert.Equal("3", s.AppStoreId);
        Assert.Equal("u", s.UmengAppKey);
        Assert.Equal("ca-app-pub-0000000000000001/0000000009", s.AdMobBannerId);
        Assert.Equal("", s.PromotionFeedUrl);
    }

    [Fact]
    public void DefaultsReadAheadGiveTheSameSettingsAndProblemsInTheSameOrderAsReadingThemInTheLoad()
    {
        var defaults = Write("defaults.json", """{ "RankingServerBaseUrl": "http://127.0.0.1:1", "AppStoreId": "1", "Colour": "red" }""");
        var config = Write("config.json", """{ "AppStoreId": "2", "Size": 3 }""");
        string? Env(string k) => k == "CUBEFALL_UMENGAPPKEY" ? "u" : null;

        var atOnce = new List<string>();
        var expected = BuildSettingsLoader.Load(defaults, config, Env, atOnce);
        var ahead = BuildSettingsLoader.Read(defaults);
        // The second round uses the same read-ahead object, which shows that a load neither uses
        // it up nor changes it, and that its problems are reported again each time.
        for (var round = 0; round < 2; round++)
        {
            var errors = new List<string>();
            var s = BuildSettingsLoader.Load(ahead, config, Env, errors);
            Assert.Equal(atOnce, errors);
            foreach (var key in BuildSettings.Keys)
            {
                Assert.Equal(expected[key], s[key]);
            }
        }
        // One unknown key comes from each file: Colour from the defaults and Size from config. The
        // defaults are reported first, so the order of the list follows the order of the layers.
        Assert.Equal(2, atOnce.Count(e => e.Contains("unknown key", StringComparison.Ordinal)));
        Assert.StartsWith("build settings: " + defaults, atOnce[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "RankingServer": "http://127.0.0.1:1" }""", "unknown key \"RankingServer\"")]
    [InlineData("""{ "AppStoreId": 12345 }""", "the value of \"AppStoreId\" must be a string")]
    [InlineData("""{ "PromotionFeedUrl": "ftp://127.0.0.1/feed" }""", "PromotionFeedUrl: \"ftp://127.0.0.1/feed\" is not an http or https address")]
    [InlineData("""[ "not", "an", "object" ]""", "is not a JSON object")]
    [InlineData("""{ "PromotionFeedAtStart": "yes" }""", "PromotionFeedAtStart: \"yes\" is neither \"true\" nor \"false\"")]
    [InlineData("""{ "PromotionFeedAtStart": true }""", "the value of \"PromotionFeedAtStart\" must be a string")]
    public void ProblemsInAFileAreReported(string json, string message)
    {
        var errors = new List<string>();
        // The bad file is the config layer over clean defaults, so the expected message can only
        // stem from it.
        BuildSettingsLoader.Load(ShippedDefaults, Write("bad.json", json), _ => null, errors);
        Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// An accepted ad id is "ca-app-pub-", 16 digits, a separator and 10 digits. The separator is
    /// "~" for the app id and "/" for the ad units, so swapping them is refused. The other refused
    /// ids have 15 digits in the first part, 11 in the second, or a letter among them.
    /// </summary>
    [Theory]
    [InlineData("AdMobAppId", "ca-app-pub-1234567890123456~1234567890", true)]
    [InlineData("AdMobAppId", "ca-app-pub-1234567890123456/1234567890", false)]
    [InlineData("AdMobInterstitialId", "ca-app-pub-1234567890123456/1234567890", true)]
    [InlineData("AdMobRewardedVideoId", "ca-app-pub-123456789012345/1234567890", false)]
    [InlineData("AdMobBannerId", "ca-app-pub-1234567890123456/123456789a", false)]
    [InlineData("AdMobBannerId", "desktop-banner", false)]
    [InlineData("AdMobNativeBannerId", "ca-app-pub-1234567890123456~1234567890", false)]
    [InlineData("AdMobNativeBannerId", "ca-app-pub-1234567890123456/12345678901", false)]
    [InlineData("AdNetwork", "none", true)]
    [InlineData("AdNetwork", "admob", false)]
    [InlineData("SimulatedAdLoadSeconds", "0.5", true)]
    [InlineData("SimulatedVideoSeconds", "-1", false)]
    [InlineData("SimulatedVideoSeconds", "five", false)]
    public void AdIdsAndTheSimulatedNetworkMustHaveTheirForm(string key, string value, bool accepted)
    {
        var errors = new List<string>();
        // The value is given only under the key's own casing, and the lookup returns null for
        // other names, so one setting changes and a refusal must yield exactly one error.
        BuildSettingsLoader.Load(ShippedDefaults, null, k => k == "CUBEFALL_" + key ? value : null, errors);
        if (accepted)
        {
            Assert.Empty(errors);
        }
        else
        {
            var error = Assert.Single(errors);
            Assert.StartsWith("build setting " + key + ": \"" + value + "\" is not", error);
        }
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    public void TheFeedAtStartIsOffUnlessSetToTrue(string? value, bool on)
    {
        var errors = new List<string>();
        // With null nothing is overridden, so that case tests the shipped default. An empty value
        // counts as off without an error, and "TRUE" shows that case is ignored.
        var s = BuildSettingsLoader.Load(ShippedDefaults, null, k => k == "CUBEFALL_PROMOTIONFEEDATSTART" ? value : null, errors);
        Assert.Empty(errors);
        Assert.Equal(on, s.PromotionFeedAtStart);
    }

    [Fact]
    public void AMissingConfigFileIsAnError()
    {
        var errors = new List<string>();
        // A null config path means no config file and is fine, but a path that was given must be
        // readable.
        BuildSettingsLoader.Load(ShippedDefaults, Path.Combine(_dir, "nope.json"), _ => null, errors);
        Assert.Single(errors);
        Assert.Contains("cannot read", errors[0]);
    }

    [Fact]
    public void TheAccessKeyNeverShowsInADescription()
    {
        var errors = new List<string>();
        var s = BuildSettingsLoader.Load(ShippedDefaults, null, k => k == "CUBEFALL_IPLOCATIONACCESSKEY" ? "s3cr3t-key" : null, errors);
        Assert.Equal("s3cr3t-key", s.IpLocationAccessKey);
        // Adding s to the string calls its ToString, so the hidden key is looked for in both
        // texts.
        var text = s.Describe() + s;
        Assert.DoesNotContain("s3cr3t-key", text);
        // The description still tells that a key is set, and the next check makes sure that
        // ordinary settings stay readable.
        Assert.Contains("IpLocationAccessKey = (set, hidden)", text);
        Assert.Contains("RankingServerBaseUrl = http://127.0.0.1:8080", text);
    }
}
