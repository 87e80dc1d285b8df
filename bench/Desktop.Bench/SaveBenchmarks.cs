using System.Globalization;
using BenchmarkDotNet.Attributes;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Storage;

namespace Cubefall.Desktop.Bench;

/// <summary>
/// What a save costs the frame that asks for it, on a settings file of a player who has won every level:
/// <see cref="Save"/> is the caller's part (a copy handed to the writer), <see cref="SaveAndWait"/> the whole
/// write with its flush to disk, rename and directory sync, which used to run on the main thread.
/// BenchmarkDotNet derives from benchmark classes, so this one is not sealed.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _dir = "";
    private FileSettingsStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("cubefall-save-bench").FullName;
        _store = new FileSettingsStore(_dir, new Log());
        _store.SetInt("MaxLeve", 131);
        _store.SetInt("GoldNumber", 500);
        _store.SetInt("Sound", 1);
        _store.SetInt("Music", 1);
        _store.SetString("cityName", "杭州市");
        _store.SetString("provinceName", "浙江省");
        for (var level = 1; level <= 130; level++)
        {
            _store.SetInt("BestScore_" + level.ToString(CultureInfo.InvariantCulture), 20 + level);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Save()
    {
        _store.SetInt("GoldNumber", ++_n);
        _store.Save();
    }

    [Benchmark]
    public void SaveAndWait()
    {
        _store.SetInt("GoldNumber", ++_n);
        _store.Save();
        _store.Flush();
    }
}
