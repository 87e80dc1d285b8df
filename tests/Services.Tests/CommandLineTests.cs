/*
 * Checks how ServiceCommandLine turns arguments and an environment lookup into ServiceOptions, a
 * help request or an error message. The tests pass their arguments straight to the parser and
 * start no server, so nothing outside the parser decides the outcome, except in the test that
 * compares the defaults with the settings file copied beside the test assembly. A good command
 * line is judged by its Options and a bad one by null Options together with a fragment of Error.
 */
using System.Text.Json;
using Cubefall.Services.Hosting;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The environment lookup answers null for every name, so a variable set on the machine running
    /// the tests can't change a result.
    /// </summary>
    private static ServiceCommandLineResult Parse(params string[] args) => ServiceCommandLine.Parse(args, _ => null);

    [Fact]
    public void TheDefaultsAreAPlayersOwnMachine()
    {
        // The null-forgiving operator means a rejected command line fails this test at the first
        // property read, not here.
        var options = Parse().Options!;
        Assert.Equal("127.0.0.1", options.BindAddress);
        Assert.Equal(8080, options.RankingPort);
        Assert.Equal(8081, options.LocationPort);
        Assert.StartsWith("sqlite:", options.Store, StringComparison.Ordinal);
        Assert.EndsWith(Path.Combine("cubefall-services", "ranking.db"), options.Store, StringComparison.Ordinal);
        Assert.Equal(ServiceOptions.DevelopmentAccessKey, options.AccessKey);
        // The printed form of the options must leave the access key out, so writing the options to
        // a log doesn't reveal it.
        Assert.DoesNotContain(options.AccessKey, options.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameShipsTheSameAccessKeyAndAddressesTheServicesUseByDefault()
    {
        // Two copies of one value: the game's shipped settings and the services' default must not drift apart.
        var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings", "appsettings.json"))).RootElement;
        var key = shipped.GetProperty("IpLocationAccessKey").GetString()!;
        Assert.Equal(ServiceOptions.DevelopmentAccessKey, key);
        // The fixed length and the letters-and-digits rule keep the key unchanged by query
        // encoding.
        Assert.Equal(32, key.Length);
        Assert.True(key.All(char.IsAsciiLetterOrDigit));
        // The expected addresses are built from the default port constants, so changing a default
        // port fails here until the game's settings are changed too.
        Assert.Equal("http://127.0.0.1:" + ServiceOptions.DefaultRankingPort, shipped.GetProperty("RankingServerBaseUrl").GetString());
        Assert.Equal("http://127.0.0.1:" + ServiceOptions.DefaultLocationPort, shipped.GetProperty("IpLocationBaseUrl").GetString());
        Assert.Equal("http://127.0.0.1:" + ServiceOptions.DefaultRankingPort + "/MyGame/ADShow.txt", shipped.GetProperty("PromotionFeedUrl").GetString());
    }

    [Fact]
    public void EveryOptionIsReadAndListedInTheHelp()
    {
        // The values are chosen to differ from the defaults, and two sit on an edge: port 0 and a
        // per-key rate limit of 0 are both accepted.
        var options = Parse(
            "--store", "redis:127.0.0.1:6390", "--redis-prefix", "cf", "--bind", "0.0.0.0", "--ranking-port", "0",
            "--location-port", "9001", "--public-url", "https://example.test/", "--promotion-dir", "/p", "--regions", "/r.csv",
            "--home-city", "宁波市", "--home-province", "浙江省", "--access-key", "OperatorKey42", "--rate-limit-per-key", "0",
            "--rate-limit-per-address", "77", "--log-level", "warning", "--log-format", "json").Options!;
        Assert.Equal("redis:127.0.0.1:6390", options.Store);
        Assert.Equal("cf", options.RedisPrefix);
        Assert.Equal("0.0.0.0", options.BindAddress);
        Assert.Equal(0, options.RankingPort);
        Assert.Equal(9001, options.LocationPort);
        // The trailing slash of the argument is dropped, so a path beginning with a slash can be
        // appended without doubling it.
        Assert.Equal("https://example.test", options.PublicUrl);
        Assert.Equal("/p", options.PromotionDirectory);
        Assert.Equal("/r.csv", options.RegionsFile);
        Assert.Equal("宁波市", options.HomeCity);
        Assert.Equal("浙江省", options.HomeProvince);
        Assert.Equal("OperatorKey42", options.AccessKey);
        Assert.Equal(0, options.RateLimitPerKey);
        Assert.Equal(77, options.RateLimitPerAddress);
        Assert.Equal(LogLevel.Warning, options.LogLevel);
        Assert.True(options.JsonLogs);
        // This list is written by hand, so a new option must be added both here and to the
        // arguments above to be covered.
        foreach (var name in new[] { "--store", "--redis-prefix", "--bind", "--ranking-port", "--location-port", "--public-url", "--promotion-dir", "--regions", "--home-city", "--home-province", "--access-key", "--rate-limit-per-key", "--rate-limit-per-address", "--log-level", "--log-format", "--help" })
        {
            Assert.Contains(name, ServiceCommandLine.Help, StringComparison.Ordinal);
        }
        Assert.True(Parse("--help").ShowHelp);
    }

    [Fact]
    public void TheKeyCanComeFromTheEnvironmentAndTheCommandLineWins()
    {
        var env = new Dictionary<string, string> { [ServiceCommandLine.AccessKeyVariable] = "FromEnvironment1" };
        // The dictionary's GetValueOrDefault serves as the lookup and gives null for a variable it
        // doesn't hold. The first call has only the environment's key to use; the second has both
        // and must keep the argument's.
        Assert.Equal("FromEnvironment1", ServiceCommandLine.Parse([], env.GetValueOrDefault).Options!.AccessKey);
        Assert.Equal("FromArguments22", ServiceCommandLine.Parse(["--access-key", "FromArguments22"], env.GetValueOrDefault).Options!.AccessKey);
    }

    /// <summary>
    /// The first value of each row is a fragment of the expected message and the rest are the
    /// arguments. The two bad access keys fail for different reasons: "short" has 5 characters,
    /// below the minimum of 8, while "has space in it" has a permitted length of 15 but contains
    /// spaces. The last row has two valid ports that are refused only because they are equal.
    /// </summary>
    [Theory]
    [InlineData("unknown option --port", "--port", "1")]
    [InlineData("--store must be", "--store", "postgres:x")]
    [InlineData("--store redis: needs HOST:PORT", "--store", "redis:localhost")]
    [InlineData("--bind must be an IP address", "--bind", "localhost")]
    [InlineData("--ranking-port must be a port", "--ranking-port", "70000")]
    [InlineData("--rate-limit-per-key must be a whole number", "--rate-limit-per-key", "-1")]
    [InlineData("--access-key must be 8 to 128", "--access-key", "short")]
    [InlineData("--access-key must be 8 to 128", "--access-key", "has space in it")]
    [InlineData("--log-level must be", "--log-level", "loud")]
    [InlineData("--public-url must be", "--public-url", "ftp://x")]
    [InlineData("--store needs a value", "--store")]
    [InlineData("must differ", "--ranking-port", "9000", "--location-port", "9000")]
    public void ABadCommandLineSaysWhatIsWrong(string message, params string[] args)
    {
        var result = Parse(args);
        // A rejected command line yields no options at all, so a caller can't start with a
        // half-read configuration.
        Assert.Null(result.Options);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }
}
