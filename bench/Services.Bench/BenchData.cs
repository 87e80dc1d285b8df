namespace Cubefall.Services.Bench;

/// <summary>
/// The benchmark's players: n best times over 130 levels, 300 cities in 30 provinces (city i lies in
/// province i % 30). The same seed gives the same data for the SQLite file and for Redis.
/// </summary>
public sealed class BenchData(int times)
{
    public const int Levels = 130;
    public const int CityCount = 300;
    public const int ProvinceCount = 30;
    public const int MaxTime = 3600;

    public int Times { get; } = times;

    /// <summary>Devices on most levels; the first Times % Levels levels have one more, so the total is exact.</summary>
    public int DevicesPerLevel => Times / Levels;

    public int DevicesOn(int stage) => DevicesPerLevel + (stage <= Times % Levels ? 1 : 0);

    public static string City(int i) => "城" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture) + "市";

    public static string Province(int city) => "省" + (city % ProvinceCount).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    public static string Device(int i) => "device-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every stored record: level, device, time, city index.</summary>
    public IEnumerable<(int Stage, string Device, int Time, int City)> Records()
    {
        var random = new Random(20261224);
        for (var stage = 1; stage <= Levels; stage++)
        {
            for (var d = 0; d < DevicesOn(stage); d++)
            {
                yield return (stage, Device(d), random.Next(1, MaxTime), random.Next(CityCount));
            }
        }
    }
}
