/*
 * Runs the services in a child process, so that tests can kill or terminate them as an operating
 * system would. StartAsync picks two ports, launches the program, collects its output and returns
 * an instance once /healthz answers. A test then talks to the base addresses and ends the process
 * with KillAsync or TerminateAsync. DisposeAsync may follow either, because KillAsync skips a
 * process that has already exited.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Cubefall.Services.Tests;

/// <summary>The built services run as a child process (dotnet Cubefall.Services.dll), with its output kept.</summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the handlers of both output streams, which run on other threads while a test may
    /// be reading Output, so it has to be a concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> _output;

    private ServiceProcess(Process process, ConcurrentQueue<string> output, string rankingBase, string locationBase)
    {
        _process = process;
        _output = output;
        RankingBaseAddress = rankingBase;
        LocationBaseAddress = locationBase;
    }

    public string RankingBaseAddress { get; }

    public string LocationBaseAddress { get; }

    public string Output => string.Join('\n', _output);

    public static async Task<ServiceProcess> StartAsync(params string[] args)
    {
        var ranking = RedisServer.FreePort();
        var location = RedisServer.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubefall.Services.dll"));
        // The ports are chosen here and passed in, because the base addresses must be known before
        // the child answers.
        foreach (var arg in args.Concat(["--ranking-port", ranking.ToString(CultureInfo.InvariantCulture), "--location-port", location.ToString(CultureInfo.InvariantCulture)]))
        {
            start.ArgumentList.Add(arg);
        }
        var output = new ConcurrentQueue<string>();
        var process = Process.Start(start)!;
        // A null line marks the end of the stream and is not output.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) { output.Enqueue(e.Data); } };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { output.Enqueue(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var rankingBase = "http://127.0.0.1:" + ranking.ToString(CultureInfo.InvariantCulture);
        var locationBase = "http://127.0.0.1:" + location.ToString(CultureInfo.InvariantCulture);
        // The short timeout keeps one hanging probe from using up the 30 seconds. It surfaces as
        // TaskCanceledException, which the loop treats as not ready yet.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // An early exit fails at once with the collected output, which is where the reason for
            // a bad start is found.
            Assert.False(process.HasExited, "the services exited: " + string.Join('\n', output));
            try
            {
                using var health = await http.GetAsync(rankingBase + "/healthz");
                if (health.IsSuccessStatusCode)
                {
                    return new ServiceProcess(process, output, rankingBase, locationBase);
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
        // The child has no owner yet, so it is killed here or it would outlive the test.
        process.Kill();
        throw new TimeoutException("the services did not answer /healthz within 30 s");
    }

    /// <summary>SIGKILL: no shutdown code of the services runs.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
        }
        await _process.WaitForExitAsync();
    }

    /// <summary>SIGTERM, the way a service manager stops them; answers the exit status.</summary>
    public async Task<int> TerminateAsync()
    {
        // Process.Kill sends SIGKILL on Unix, so the gentle stop needs the libc call. It returns 0
        // when the signal was sent.
        Assert.Equal(0, Kill(_process.Id, 15));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Also waits until the redirected output has been read to its end, so Output is complete
        // afterwards. After 20 seconds the wait is cancelled and throws.
        await _process.WaitForExitAsync(limit.Token);
        return _process.ExitCode;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
