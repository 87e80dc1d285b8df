/*
 * Tests what shows only from outside the process: that answered saves are on disk, what the logs
 * contain and which status a failed start gives. The first two tests run the program through
 * ServiceProcess and use GameClient against its addresses. The last starts the program directly,
 * because ServiceProcess.StartAsync waits for health and treats an exit as a failure. The SQLite
 * file lives in a folder that is removed after each test.
 */
using Cubefall.Services.Hosting;
using Cubefall.Services.Ranking;

namespace Cubefall.Services.Tests;

/// <summary>The services as the real program, in a process of their own.</summary>
public sealed class ServiceProcessTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AnsweredSavesSurviveAKillRightAfterTheAnswer()
    {
        var store = "sqlite:" + Path.Combine(_folder.Path, "ranking.db");
        // The block ends the first process before the second opens the same database file.
        await using (var first = await ServiceProcess.StartAsync("--store", store, "--log-level", "warning"))
        {
            using var client = new GameClient(first.RankingBaseAddress);
            // A burst, so several saves share one commit of the writer.
            await Task.WhenAll(Enumerable.Range(0, 40).Select(i => client.SaveOkAsync("dev-" + i, 12, 100 + i, "杭州市", "浙江省")));
            await client.SaveOkAsync("last", 12, 5, "杭州市", "浙江省");
            // The kill comes straight after the last answer, so a save that was answered before
            // its commit would be missing below.
            await first.KillAsync();
        }

        await using var second = await ServiceProcess.StartAsync("--store", store, "--log-level", "warning");
        using var again = new GameClient(second.RankingBaseAddress);
        // All 41 saved times, 100 to 139 and the single 5, beat 1000, so the asker is number 42.
        Assert.Equal(42, await again.RankAsync(RankScope.City, "杭州市", "someone-else", 12, 1000));
        // Equal times do not push the asker down: 5 against the saved 5 is rank 1, while 6 is
        // behind it and gets rank 2.
        Assert.Equal(1, await again.RankAsync(RankScope.Country, "", "someone-else", 12, 5));
        Assert.Equal(2, await again.RankAsync(RankScope.Country, "", "someone-else", 12, 6));
    }

    [Fact]
    public async Task RequestLogsNameThePathButNeverTheAccessKeyOrTheQuery()
    {
        const string deviceKey = "device-7f3a9c";
        // Requests have to show up in the log at this level. The two Contains checks below prove
        // they do, so the DoesNotContain checks cannot pass on an empty log.
        await using var services = await ServiceProcess.StartAsync("--store", "memory", "--log-level", "information", "--log-format", "json");
        using var ranking = new GameClient(services.RankingBaseAddress);
        using var location = new GameClient(services.LocationBaseAddress);
        await ranking.SaveOkAsync(deviceKey, 3, 40, "杭州市", "浙江省");
        var (status, _) = await location.GetJsonAsync("/location/ip?ak=" + ServiceOptions.DevelopmentAccessKey + "&coor=bd09ll");
        Assert.Equal(200, status);
        await location.GetJsonAsync("/location/ip?ak=WrongKeyButStillSecret9&coor=bd09ll");
        // Stopping first makes the log complete before it is searched, and 0 is the status of an
        // orderly shutdown.
        Assert.Equal(0, await services.TerminateAsync());

        var log = services.Output;
        Assert.Contains("/vrel/save.php", log, StringComparison.Ordinal);
        Assert.Contains("/location/ip", log, StringComparison.Ordinal);
        Assert.DoesNotContain(ServiceOptions.DevelopmentAccessKey, log, StringComparison.Ordinal);
        Assert.DoesNotContain("WrongKeyButStillSecret9", log, StringComparison.Ordinal);
        Assert.DoesNotContain(deviceKey, log, StringComparison.Ordinal);
        Assert.DoesNotContain("utime=", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// A store of an unknown kind is a usage error with status 2. A regions file that does not
    /// exist is a failed start with status 1.
    /// </summary>
    [Theory]
    [InlineData(2, "--store", "postgres:x")]
    [InlineData(1, "--regions", "/nonexistent/regions.csv")]
    public async Task ABadStartSaysWhyAndExitsWithItsStatus(int expected, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Cubefall.Services.dll"));
        foreach (var a in args.Concat(["--ranking-port", "0", "--location-port", "0"]))
        {
            start.ArgumentList.Add(a);
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting for the exit, because a child blocked on a full error
        // pipe would never exit.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(expected, process.ExitCode);
        Assert.StartsWith("cubefall-services: ", error, StringComparison.Ordinal);
    }
}
