/*
 * Starts the services as a separate dotnet process on a SQLite file, saves through HTTP, kills the
 * process and starts another on the same file. Ranks asked of the second process then show whether
 * every answered save reached the disk. StartAsync returns only once the health address answers,
 * and each test phase kills its own process in a finally block, so a failed assertion leaves no
 * child running.
 */
using System.Diagnostics;
using System.Globalization;
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>The services as a real child process: an answered save survives a SIGKILL right after the answer.</summary>
public sealed class DurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AnsweredSavesSurviveAKillRightAfterTheAnswer()
    {
        var database = Path.Combine(_folder.Path, "ranking.db");
        var (first, firstBase) = await StartAsync(database);
        try
        {
            using var client = new GameClient(firstBase);
            // A burst, so several saves share one commit of the writer.
            var saves = Enumerable.Range(0, 40).Select(i => client.SaveOkAsync("dev-" + i, 12, 100 + i, "杭州市", "浙江省"));
            // All 40 answers must be in before the kill, because only answered saves are promised
            // to survive.
            await Task.WhenAll(saves);
            await client.SaveOkAsync("last", 12, 5, "杭州市", "浙江省");
        }
        finally
        {
            first.Kill(); // SIGKILL on Linux: no shutdown code runs
            // Waiting for the exit ensures the first process has let go of the database file
            // before the second opens it.
            await first.WaitForExitAsync();
        }

        var (second, secondBase) = await StartAsync(database);
        try
        {
            using var again = new GameClient(secondBase);
            // The burst stored times 100 to 139 and the last save stored 5, so 41 devices are
            // below 1000 and the rank is 42. One lost save would give 41.
            Assert.Equal(42, await again.RankAsync(RankScope.City, "杭州市", "someone-else", 12, 1000));
            // Only strictly smaller times count: asking with 5 ties the last save and ranks 1,
            // while asking with 6 puts that save ahead and ranks 2.
            Assert.Equal(1, await again.RankAsync(RankScope.Country, "", "someone-else", 12, 5));
            Assert.Equal(2, await again.RankAsync(RankScope.Country, "", "someone-else", 12, 6));
        }
        finally
        {
            second.Kill();
            await second.WaitForExitAsync();
        }
    }

    private static async Task<(Process Process, string BaseAddress)> StartAsync(string database)
    {
        // Each start takes new ports, so the second process doesn't depend on the first one's
        // ports being free again.
        var ranking = RedisServer.FreePort();
        var location = RedisServer.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Cubefall.Services.dll"), "--store", "sqlite:" + database,
            "--ranking-port", ranking.ToString(CultureInfo.InvariantCulture), "--location-port", location.ToString(CultureInfo.InvariantCulture),
            "--log-level", "warning",
        })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // Both redirected streams are read and discarded, since a child blocks on writing once an
        // unread pipe is full.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var baseAddress = "http://127.0.0.1:" + ranking.ToString(CultureInfo.InvariantCulture);
        // The short timeout keeps one hanging request from using up the 30 seconds allowed for the
        // start.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // A child that has already exited fails the test at once instead of after the
            // deadline. ExitCode is read only after an exit because it throws while the process
            // runs.
            Assert.False(process.HasExited, "the services exited with status " + (process.HasExited ? process.ExitCode : 0));
            try
            {
                // A refused connection or a timed-out request just means the services aren't ready
                // yet, so both exceptions lead to another try after 100 ms.
                using var health = await http.GetAsync(baseAddress + "/healthz");
                if (health.IsSuccessStatusCode)
                {
                    return (process, baseAddress);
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
        // The caller never receives this process when the start fails, so it has to be killed
        // here.
        process.Kill();
        throw new TimeoutException("the services did not answer /healthz within 30 s");
    }
}
