/*
 * Builds and starts two web applications on one bind address, the first for ranking and promotion,
 * the second for location, and returns a handle that holds them and the ranking store. StartAsync
 * loads the region table and promotion files and opens the store, then has Build assemble each
 * application from shared middleware and its own endpoints. It starts them one after the other and
 * only then asks BoundAddress where they listen. When a step after the opening of the store fails,
 * the applications built so far and the store are disposed before the exception leaves.
 */
using System.Globalization;
using System.Net;
using Cubefall.Services.Http;
using Cubefall.Services.Location;
using Cubefall.Services.Promotion;
using Cubefall.Services.Ranking;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Hosting;

/// <summary>
/// Starts the companion services in this process: the ranking API and the promotion feed on one listener,
/// the location API on another. Tests and tools call it directly with ports 0 (free ports) and a store of
/// their own; the program does the same with the command line's options.
/// </summary>
public static class CompanionServices
{
    /// <summary>
    /// The option values are taken as already checked: a bad address or store name comes out as an
    /// exception. Cancellation covers the two starts only, not the loading before them.
    /// </summary>
    public static async Task<RunningCompanionServices> StartAsync(ServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var bind = IPAddress.Parse(options.BindAddress);
        var home = new Place(options.HomeCity, options.HomeProvince);
        var regions = IpRegionTable.Load(options.RegionsFile, home);
        var promotion = new PromotionFiles(options.PromotionDirectory);

        using var storeLogs = LoggerFactory.Create(logging => ConfigureLogging(logging, options));
        // Opened ahead of the try block: if this throws, there is no application or store to
        // dispose yet.
        var store = await RankingStores.OpenAsync(options, storeLogs.CreateLogger("Cubefall.Services.Store")).ConfigureAwait(false);
        WebApplication? ranking = null;
        WebApplication? location = null;
        try
        {
            // Both applications are built before either starts, so a failure while endpoints are
            // mapped comes before any port is open.
            ranking = Build(options, bind, options.RankingPort, app =>
            {
                RankingEndpoints.Map(app, store);
                promotion.Map(app);
            });
            location = Build(options, bind, options.LocationPort, app => LocationEndpoints.Map(app, regions, options.AccessKey));

            await ranking.StartAsync(cancellationToken).ConfigureAwait(false);
            await location.StartAsync(cancellationToken).ConfigureAwait(false);

            // Read after the start, because port 0 turns into a real port only once the listener
            // is bound. The feed's links fall back on this address when no public one is set.
            var rankingBase = BoundAddress(ranking, bind);
            var locationBase = BoundAddress(location, bind);
            promotion.PublicUrl = options.PublicUrl ?? rankingBase;
            ServiceLog.Started(ranking.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Cubefall.Services"),
                rankingBase, locationBase, store.Description);
            return new RunningCompanionServices(ranking, location, store, rankingBase, locationBase);
        }
        catch
        {
            // Either can still be null when its build failed. The store goes last, since the
            // ranking endpoints work on it.
            if (ranking is not null)
            {
                await ranking.DisposeAsync().ConfigureAwait(false);
            }
            if (location is not null)
            {
                await location.DisposeAsync().ConfigureAwait(false);
            }
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(ServiceOptions options, IPAddress bind, int port, Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(CompanionServices).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // The last registration of a service is the one resolved, so this takes the place of the
        // builder's console lifetime.
        builder.Services.AddSingleton<IHostLifetime, QuietHostLifetime>();
        // Drops the builder's default providers, so ConfigureLogging alone decides where entries
        // go.
        builder.Logging.ClearProviders();
        ConfigureLogging(builder.Logging, options);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = ServiceOptions.MaxRequestBytes;
            // Room above the 8 KiB query cap, so a long query gets our JSON answer rather than a bare 414.
            kestrel.Limits.MaxRequestLineSize = 2 * ServiceOptions.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 2 * ServiceOptions.MaxRequestBytes;
            kestrel.Listen(bind, port);
        });
        builder.Services.AddRateLimiter(limits => RateLimits.Configure(limits, options.RateLimitPerKey, options.RateLimitPerAddress));

        var app = builder.Build();
        // Added first, so it wraps the rate limiter and the endpoints and also sees the requests
        // they refuse.
        app.UseMiddleware<RequestGate>(ServiceOptions.MaxRequestBytes);
        // One limit above 0 is enough to need the limiter; with both at 0 it is registered but not
        // put in the path of requests.
        if (options.RateLimitPerKey > 0 || options.RateLimitPerAddress > 0)
        {
            app.UseRateLimiter();
        }
        app.MapGet("/healthz", () => JsonAnswers.Json(new { status = "ok", service = "cubefall-services" }));
        map(app);
        // Every unknown address, file-like ones (x.php) included, which the default fallback pattern leaves out.
        app.MapFallback("{**path}", (HttpContext _) => JsonAnswers.Error(StatusCodes.Status404NotFound, "no such address"));
        return app;
    }

    /// <summary>
    /// Used for the store's own logger factory and for both applications, so their entries share
    /// one level and format.
    /// </summary>
    private static void ConfigureLogging(ILoggingBuilder logging, ServiceOptions options)
    {
        logging.SetMinimumLevel(options.LogLevel);
        // The framework's own request lines carry the full address, query and all: our gate logs instead.
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.JsonLogs)
        {
            logging.AddJsonConsole(json => json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ");
        }
        else
        {
            logging.AddSimpleConsole(text =>
            {
                text.SingleLine = true;
                text.TimestampFormat = "HH:mm:ss.fff ";
                text.UseUtcTimestamp = true;
            });
        }
    }

    private static string BoundAddress(WebApplication app, IPAddress bind)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var port = new Uri(addresses.First()).Port;
        // A wildcard bind is reached locally over loopback.
        var host = bind.Equals(IPAddress.Any) ? "127.0.0.1" : bind.Equals(IPAddress.IPv6Any) ? "[::1]"
            : bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + bind + "]" : bind.ToString();
        return "http://" + host + ":" + port.ToString(CultureInfo.InvariantCulture);
    }
}
