/*
 * Turns an argument list and an environment lookup into checked options, an error message or a
 * request for help. Parse starts from the defaults, lays the environment's access key over them,
 * then reads the arguments as pairs of name and value. Each pair goes through a small setter that
 * checks the value, stores it and returns null, or returns the message to print and stores
 * nothing. The first error ends the parse, and rules that involve the final values are checked
 * after the last pair.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Hosting;

/// <summary>Reads the services' command line into <see cref="ServiceOptions"/>; nothing here starts anything.</summary>
public static class ServiceCommandLine
{
    /// <summary>An operator's key can come from the environment rather than the command line, where ps shows it.</summary>
    public const string AccessKeyVariable = "CUBEFALL_SERVICES_ACCESS_KEY";

    /// <summary>
    /// The defaults quoted here are typed by hand, so a changed default in ServiceOptions has to be
    /// changed here too.
    /// </summary>
    public const string Help = """
        Cubefall companion services: the ranking API and the promotion feed on one port, the location API on another.

        Usage: dotnet run --project src/Services -- [options]

          --store sqlite:PATH|redis:HOST:PORT|memory
                                     where best times live (default sqlite:$XDG_DATA_HOME/cubefall-services/ranking.db,
                                     or ~/.local/share/cubefall-services/ranking.db)
          --redis-prefix TEXT        first part of every Redis key (default cubefall)
          --bind ADDRESS             IP address to listen on (default 127.0.0.1)
          --ranking-port N           ranking API and promotion feed (default 8080; 0 takes a free port)
          --location-port N          location API (default 8081; 0 takes a free port)
          --public-url URL           address players reach the ranking port at, used in the feed's links
                                     (default http://BIND:RANKING-PORT)
          --promotion-dir DIR        folder served under /MyGame/ (default content/services/promotion beside the program)
          --regions FILE             CIDR table of the location API (default content/services/ip-regions.csv)
          --home-city NAME           city for loopback and private addresses (default 杭州市)
          --home-province NAME       province for loopback and private addresses (default 浙江省)
          --access-key KEY           access key of the location API (default: the development key the game ships with;
                                     or set CUBEFALL_SERVICES_ACCESS_KEY); never logged
          --rate-limit-per-key N     requests a minute per device key (default 600; 0 turns it off)
          --rate-limit-per-address N requests a minute per client address (default 6000; 0 turns it off)
          --log-level LEVEL          trace, debug, information, warning, error or none (default information)
          --log-format text|json     one line of text or one JSON object per log entry (default text)
          --help                     this text

        Exit status: 0 after a stop (Ctrl-C or SIGTERM), 1 when the services cannot start, 2 for a bad command line.
        """;

    /// <summary>
    /// Bad input comes back as a result with Error set, not as an exception. The lookup is a
    /// parameter, so a caller can supply variables without touching the process environment; null
    /// or empty counts as not set.
    /// </summary>
    public static ServiceCommandLineResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new ServiceOptions();
        var fromEnvironment = environment(AccessKeyVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            // Stored unchecked for now: an --access-key argument may still replace it, and only
            // the key that remains is checked after the loop.
            options.AccessKey = fromEnvironment;
        }

        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                // Ends the parse at once: later arguments are not read, but an error in an earlier
                // one has already been returned.
                return new ServiceCommandLineResult(null, null, true);
            }
            // The last argument has no value after it. A known option gets a message saying so;
            // anything else is reported as unknown.
            if (i + 1 >= args.Count)
            {
                return Fail(name.StartsWith("--", StringComparison.Ordinal) && IsKnown(name) ? name + " needs a value" : "unknown option " + name);
            }
            // The next argument is the value whatever it looks like, so in "--bind --help" the
            // text "--help" is tried as an IP address and refused. Moving the index here makes the
            // loop step over the pair.
            var value = args[++i];
            string? error = name switch
            {
                "--store" => SetStore(options, value),
                "--redis-prefix" => Set(value.Length is > 0 and <= 64 && !value.Contains('{') && !value.Contains('}'), () => options.RedisPrefix = value, "--redis-prefix must be 1 to 64 characters without braces"),
                "--bind" => Set(IPAddress.TryParse(value, out _), () => options.BindAddress = value, "--bind must be an IP address"),
                "--ranking-port" => Port(value, p => options.RankingPort = p, name),
                "--location-port" => Port(value, p => options.LocationPort = p, name),
                "--public-url" => Set(Uri.TryCreate(value, UriKind.Absolute, out var u) && u.Scheme is "http" or "https", () => options.PublicUrl = value.TrimEnd('/'), "--public-url must be an http or https address"),
                "--promotion-dir" => Set(value.Length > 0, () => options.PromotionDirectory = value, "--promotion-dir needs a folder"),
                "--regions" => Set(value.Length > 0, () => options.RegionsFile = value, "--regions needs a file"),
                "--home-city" => Set(IsName(value), () => options.HomeCity = value, "--home-city must be at most 64 characters without control characters"),
                "--home-province" => Set(IsName(value), () => options.HomeProvince = value, "--home-province must be at most 64 characters without control characters"),
                "--access-key" => Set(IsAccessKey(value), () => options.AccessKey = value, "--access-key must be 8 to 128 letters and digits"),
                "--rate-limit-per-key" => Count(value, n => options.RateLimitPerKey = n, name),
                "--rate-limit-per-address" => Count(value, n => options.RateLimitPerAddress = n, name),
                "--log-level" => SetLogLevel(options, value),
                "--log-format" => Set(value is "text" or "json", () => options.JsonLogs = value == "json", "--log-format must be text or json"),
                _ => "unknown option " + name,
            };
            if (error is not null)
            {
                return Fail(error);
            }
        }

        // A key from the command line was checked in the loop and the default passes, so a failure
        // here comes from the environment variable, which is why the message names it.
        if (!IsAccessKey(options.AccessKey))
        {
            return Fail(AccessKeyVariable + " must be 8 to 128 letters and digits");
        }
        // Two zeros are allowed, because each listener then takes a free port of its own.
        if (options.RankingPort != 0 && options.RankingPort == options.LocationPort)
        {
            return Fail("--ranking-port and --location-port must differ");
        }
        return new ServiceCommandLineResult(options, null, false);
    }

    /// <summary>
    /// Both ends count: 8 and 128 characters pass, 7 and 129 do not. Letters outside ASCII are
    /// refused.
    /// </summary>
    public static bool IsAccessKey(string value)
    {
        if (value.Length is < 8 or > 128)
        {
            return false;
        }
        foreach (var c in value)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Read only to word the error for a last argument without a value. A new option needs an entry
    /// here as well as a case in Parse; without it, "--name" at the end would be called unknown.
    /// </summary>
    private static readonly string[] Known =
    [
        "--store", "--redis-prefix", "--bind", "--ranking-port", "--location-port", "--public-url", "--promotion-dir",
        "--regions", "--home-city", "--home-province", "--access-key", "--rate-limit-per-key", "--rate-limit-per-address",
        "--log-level", "--log-format",
    ];

    private static bool IsKnown(string name) => Array.IndexOf(Known, name) >= 0;

    private static ServiceCommandLineResult Fail(string error) => new(null, error, false);

    /// <summary>
    /// The caller works out the test before the call; the assignment is passed as an action so that
    /// it runs only when the test held.
    /// </summary>
    private static string? Set(bool ok, Action apply, string error)
    {
        if (!ok)
        {
            return error;
        }
        apply();
        return null;
    }

    /// <summary>
    /// Accepts the same three forms as RankingStores.OpenAsync, so a new kind of store has to be
    /// added in both places. Nothing is opened here.
    /// </summary>
    private static string? SetStore(ServiceOptions options, string value)
    {
        if (value == "memory")
        {
            options.Store = value;
            return null;
        }
        if (value.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            var path = value["sqlite:".Length..];
            // A bare "sqlite:" means the default database path, so the stored option has a path in
            // it either way.
            options.Store = "sqlite:" + (path.Length == 0 ? ServiceOptions.DefaultDatabasePath() : path);
            return null;
        }
        if (value.StartsWith("redis:", StringComparison.Ordinal))
        {
            var endpoint = value["redis:".Length..];
            // The last colon separates the port, so a host that contains colons itself stays
            // whole.
            var colon = endpoint.LastIndexOf(':');
            // For localhost:6379 the colon is at 9 and the port is 6379. No colon gives -1 and an
            // empty host gives 0, and both are refused. Port 0 is refused too, as this is a port
            // to connect to, not one to listen on.
            if (colon > 0 && int.TryParse(endpoint.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is > 0 and < 65536)
            {
                options.Store = value;
                return null;
            }
            return "--store redis: needs HOST:PORT";
        }
        return "--store must be sqlite:PATH, redis:HOST:PORT or memory";
    }

    private static string? SetLogLevel(ServiceOptions options, string value)
    {
        // Enum.TryParse also reads numbers, so "2" would pass as Information; the last test
        // refuses it and leaves names, in any case.
        if (Enum.TryParse<LogLevel>(value, ignoreCase: true, out var level) && Enum.IsDefined(level) && !int.TryParse(value, out _))
        {
            options.LogLevel = level;
            return null;
        }
        return "--log-level must be trace, debug, information, warning, error or none";
    }

    private static string? Port(string value, Action<int> apply, string name)
    {
        // NumberStyles.None allows digits only, so "+80", "-1" and " 80" fail. 0 is valid here and
        // asks for a free port; 65536 is one too many.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port is >= 0 and < 65536)
        {
            apply(port);
            return null;
        }
        return name + " must be a port from 0 to 65535";
    }

    private static string? Count(string value, Action<int> apply, string name)
    {
        // Digits only, as in Port; a number too large for an int fails the parse and gets the same
        // message. 0 passes and turns the limit off.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0)
        {
            apply(n);
            return null;
        }
        return name + " must be a whole number, 0 or more";
    }

    private static bool IsName(string value)
    {
        // Counts UTF-16 units, so 杭州市 is 3. An empty name passes.
        if (value.Length > 64)
        {
            return false;
        }
        foreach (var c in value)
        {
            // Refuses line breaks, tabs and other control characters; letters of other scripts
            // pass.
            if (char.IsControl(c))
            {
                return false;
            }
        }
        return true;
    }
}
