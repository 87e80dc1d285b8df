/*
 * Supplies the HOST:PORT of a Redis for the tests that need one. SkipReason is read by the
 * constructors of the fact and theory attributes, so it only looks for a server and starts
 * nothing. The first call of EndpointAsync runs StartAsync, and later calls share its result
 * through Started. A server started here is held in _own and killed when the test process exits.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Cubefall.Services.Tests;

/// <summary>
/// The Redis the Redis tests use: the one named by CUBEFALL_TEST_REDIS (HOST:PORT; .ci/run starts one and
/// sets it), or else a redis-server of our own on a free loopback port, stopped when the tests end.
/// When neither can be had the Redis tests are skipped, saying why.
/// </summary>
internal static class RedisServer
{
    public const string Variable = "CUBEFALL_TEST_REDIS";

    /// <summary>
    /// The Lazy holds the task itself, so concurrent callers await one start and a failed start is
    /// kept too, instead of being tried again.
    /// </summary>
    private static readonly Lazy<Task<string>> Started = new(StartAsync);
    private static Process? _own;

    /// <summary>Null when the Redis tests can run; otherwise why not.</summary>
    public static string? SkipReason
    {
        get
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            {
                return null;
            }
            return FindServer() is null
                ? "no redis-server can be started: none on PATH and " + Variable + " is not set (.ci/run installs and starts one)"
                : null;
        }
    }

    public static Task<string> EndpointAsync() => Started.Value;

    private static async Task<string> StartAsync()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }
        var server = FindServer() ?? throw new InvalidOperationException("redis-server is not on PATH");
        var port = FreePort();
        var start = new ProcessStartInfo(server)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An empty save rule and appendonly no keep the data in memory only. With daemonize no the
        // server stays the process started here, so killing _own really stops it.
        foreach (var arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no" })
        {
            start.ArgumentList.Add(arg);
        }
        _own = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        // The output is read and dropped, because a redirected pipe that nobody empties would fill
        // up and block the server.
        _own.OutputDataReceived += (_, _) => { };
        _own.ErrorDataReceived += (_, _) => { };
        _own.BeginOutputReadLine();
        _own.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                _own.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
        };
        // An accepted TCP connection counts as ready. Refused ones are retried every 50 ms for up
        // to 10 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, port);
                return "127.0.0.1:" + port;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("redis-server did not answer on port " + port);
    }

    private static string? FindServer()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // The two system folders come last, so a server on PATH wins over them.
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/sbin").Append("/usr/bin"))
        {
            var candidate = System.IO.Path.Combine(dir, "redis-server");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose a free port. The listener is closed on return, so that
        // the caller's process can bind the number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
