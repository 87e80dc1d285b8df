/*
 * Launches the server as a separate dotnet process, waits until it answers, and reports its
 * address and memory. StartAsync is the only way to get an instance, and it hands one out only
 * after the health check has succeeded. Memory reads the process's status under /proc, so it works
 * on Linux and must be called before DisposeAsync, which ends the process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Cubefall.Services.Bench;

/// <summary>The services as a child process (the built Cubefall.Services.dll), so its memory is its own.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    public static async Task<(ServerProcess Server, TimeSpan StartTime)> StartAsync(params string[] storeArgs)
    {
        // The server listens on two ports, and only the ranking one is used for the health check
        // and the load.
        var ranking = FreePort();
        var location = FreePort();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubefall.Services.dll"));
        foreach (var a in storeArgs)
        {
            start.ArgumentList.Add(a);
        }
        foreach (var a in new[] { "--ranking-port", ranking.ToString(CultureInfo.InvariantCulture), "--location-port", location.ToString(CultureInfo.InvariantCulture),
                     "--log-level", "warning", "--rate-limit-per-key", "0", "--rate-limit-per-address", "0" })
        {
            start.ArgumentList.Add(a);
        }
        // Started before the launch, so the reported time covers process start as well as the
        // server's own loading.
        var watch = Stopwatch.StartNew();
        var process = Process.Start(start)!;
        // Both streams are drained so the child cannot block on a full pipe, and go to standard
        // error to keep the results on standard output clear.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { Console.Error.WriteLine("  server: " + e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { Console.Error.WriteLine("  server: " + e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var baseAddress = "http://127.0.0.1:" + ranking.ToString(CultureInfo.InvariantCulture);
        // The short timeout limits a single attempt; it surfaces as TaskCanceledException, which
        // is caught below and leads to another try.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (watch.Elapsed < TimeSpan.FromMinutes(5))
        {
            // Checked in each round, so a server that dies at startup is reported at once and not
            // after five minutes.
            if (process.HasExited)
            {
                throw new InvalidOperationException("the server exited with status " + process.ExitCode);
            }
            try
            {
                using var answer = await http.GetAsync(baseAddress + "/healthz");
                // An answer with a failure status also means not ready, and is followed by another
                // attempt after 100 ms.
                if (answer.IsSuccessStatusCode)
                {
                    return (new ServerProcess(process, baseAddress), watch.Elapsed);
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        // The caller has no instance to dispose at this point, so the process is ended here.
        process.Kill();
        throw new TimeoutException("the server did not come up");
    }

    /// <summary>Resident and peak resident memory in MiB, from /proc.</summary>
    public (double Rss, double Peak) Memory()
    {
        // A value stays 0 when its line is missing from the status text.
        double rss = 0, peak = 0;
        foreach (var line in File.ReadAllLines("/proc/" + _process.Id + "/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kb(line) / 1024.0;
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kb(line) / 1024.0;
            }
        }
        return (rss, peak);
    }

    /// <summary>
    /// Takes the second space-separated piece, the number in kB. A value of 204800 is returned as
    /// it is, and the caller's division by 1024 makes it 200 MiB.
    /// </summary>
    private static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

    /// <summary>
    /// The system picks the port, and disposing the listener on return releases it for the child to
    /// bind.
    /// </summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill does not wait for the end, so this makes sure the process is gone before the
            // caller goes on, for example to delete the database folder.
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
