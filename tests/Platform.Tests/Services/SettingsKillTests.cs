using System.Diagnostics;
using System.Text.Json;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Platform.Tests.Services;

/// <summary>
/// A child process saves settings on the background writer as fast as it can and is killed (SIGKILL) at a random
/// moment, hundreds of times over; every time the file left behind is one whole version, never torn, and never
/// older than the one before the kill.
/// </summary>
public sealed class SettingsKillTests
{
    public const string ChildVerb = "save-until-killed";

    private const int Lanes = 4;
    private const int KillsPerLane = 60;

    [Fact]
    public async Task AfterAKillAtAnyMomentTheFileIsTheOldOrTheNewVersionNeverTorn()
    {
        var lanes = new Task<int>[Lanes];
        for (var lane = 0; lane < Lanes; lane++)
        {
            var seed = 1000 + lane;
            lanes[lane] = Task.Run(() => KillRepeatedly(seed));
        }
        var kills = await Task.WhenAll(lanes).WaitAsync(TimeSpan.FromMinutes(4));
        Assert.Equal(Lanes * KillsPerLane, kills.Sum());
    }

    private static int KillRepeatedly(int seed)
    {
        var random = new Random(seed);
        using var dir = new TempDirectory();
        var path = dir.File(FileSettingsStore.FileName);
        var last = 0;
        for (var i = 0; i < KillsPerLane; i++)
        {
            using (var child = StartChild(dir.Path))
            {
                var ready = child.StandardOutput.ReadLine();
                Assert.Equal("ready", ready);
                Thread.Sleep(random.Next(0, 25));
                child.Kill();
                child.WaitForExit();
            }

            var n = ReadWhole(path);
            Assert.True(n >= last, $"the file went back from {last} to {n}");
            last = n;
        }
        return KillsPerLane;
    }

    /// <summary>Reads the file and checks that it is one whole version: its check value and padding agree with its counter.</summary>
    private static int ReadWhole(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var n = root.GetProperty("n").GetInt32();
        Assert.Equal((n * 7) + 1, root.GetProperty("check").GetInt32());
        Assert.Equal(Pad(n), root.GetProperty("pad").GetString());
        return n;
    }

    private static string Pad(int n) => new((char)('a' + (n % 26)), 1000 + (n % 3000));

    private static Process StartChild(string dir)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SettingsKillTests).Assembly.Location);
        start.ArgumentList.Add(ChildVerb);
        start.ArgumentList.Add(dir);
        return Process.Start(start)!;
    }

    /// <summary>The child: carries on from the counter in the file and saves a new version again and again.</summary>
    public static int SaveUntilKilled(string dir)
    {
        var store = new FileSettingsStore(dir, new Log());
        var n = store.GetInt("n");
        var first = true;
        while (true)
        {
            n++;
            store.SetInt("n", n);
            store.SetInt("check", (n * 7) + 1);
            store.SetString("pad", Pad(n));
            store.Save();
            if (first)
            {
                // At least one version is on disk before the parent starts its clock.
                store.Flush();
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                first = false;
            }
        }
    }
}
